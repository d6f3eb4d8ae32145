namespace Tolvenmark.Engine;

using System.Numerics;

/// <summary>
/// The one injectable random source. Whole numbers: [min, max), min itself when equal.
/// Reals: [min, max] both ends included. Tests seed it.
/// </summary>
public sealed class GameRandom
{
    readonly Random random;

    public GameRandom() => random = new Random();
    public GameRandom(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        // Rounding of the sum could step just past an end.
        float r = minInclusive + (maxInclusive - minInclusive) * value;
        return Math.Clamp(r, Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive));
    }

    /// <summary>A real in [0, 1], both ends included.</summary>
    public float value
    {
        get
        {
            // 2^24 + 1 equally likely outcomes so that 1 itself can be drawn.
            int n = random.Next(0, (1 << 24) + 1);
            return n / (float)(1 << 24);
        }
    }

    /// <summary>A point uniform over the unit disc.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            double r = Math.Sqrt(random.NextDouble());
            double a = random.NextDouble() * 2 * Math.PI;
            return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
        }
    }
}
