namespace Tolvenmark.Game.Data;

using System.Numerics;

public static partial class Utils
{
    static readonly Vector2 Up = new(0, 1);
    static readonly Vector2 Down = new(0, -1);
    static readonly Vector2 Right = new(1, 0);
    static readonly Vector2 Left = new(-1, 0);

    /// <summary>
    /// Snaps a direction to right, left, up or down; the zero vector gives defaultVector.
    /// Up and down win only beyond a normalised y of ±0.5, so exactly ±0.5 gives right or left.
    /// </summary>
    public static Vector2 OrthonormalVector2(Vector2 vector, Vector2 defaultVector)
    {
        // Engine vector equality: squared difference below 1e-10.
        if (vector.LengthSquared() < 1e-10f) return defaultVector;
        var n = Vector2.Normalize(vector);
        if (n.Y > 0.5f) return Up;
        if (n.Y < -0.5f) return Down;
        return n.X > 0 ? Right : Left;
    }
}
