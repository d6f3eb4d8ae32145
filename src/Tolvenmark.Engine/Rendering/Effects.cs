namespace Tolvenmark.Engine.Rendering;

using System.Numerics;

public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
}

/// <summary>
/// A simple particle system: emits at a rate and in bursts from its object's position, moves its
/// particles with gravity and fades colour and size over their lifetime. Draws with a sprite, or
/// as plain squares without one.
/// </summary>
public sealed class ParticleSystem : Component
{
    readonly List<Particle> particles = new();
    float emitCarry;

    public Sprite? sprite { get; set; }
    public float emissionRate { get; set; } = 10f;
    public float lifetime { get; set; } = 1f;
    public float startSpeed { get; set; } = 1f;
    public float startSize { get; set; } = 0.25f;
    public float endSize { get; set; } = 0.05f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    public Vector2 gravity { get; set; }
    /// <summary>Emission spread: particles start this far from the centre at most.</summary>
    public float radius { get; set; }
    public int maxParticles { get; set; } = 200;
    public bool isEmitting { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public string sortingLayerName { get; set; } = SortingLayers.Effects;
    public int sortingOrder { get; set; }

    public IReadOnlyList<Particle> Particles => particles;
    public int particleCount => particles.Count;
    public bool isPlaying => isEmitting || particles.Count > 0;

    public override void Awake() => isEmitting = playOnAwake;

    public void Play() => isEmitting = true;
    public void Stop() => isEmitting = false;
    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        var rng = world.Random;
        var origin = transform.position;
        for (int i = 0; i < count && particles.Count < maxParticles; i++)
        {
            var dir = rng.insideUnitCircle;
            particles.Add(new Particle
            {
                position = origin + dir * radius,
                velocity = (dir == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(dir)) * startSpeed,
                lifetime = lifetime,
                size = startSize,
                rotation = rng.Range(0f, 360f),
            });
        }
    }

    public override void Update() => Simulate(world.Time.deltaTime);

    public void Simulate(float dt)
    {
        if (isEmitting && emissionRate > 0)
        {
            emitCarry += emissionRate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n);
        }
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            particles[i] = p;
        }
    }

    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.lifetime <= 0 ? 1 : p.age / p.lifetime);
}

/// <summary>A fading line behind a moving object (projectiles): the positions of the last <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Component
{
    readonly List<(Vector2 position, double time)> points = new();

    public float time { get; set; } = 0.3f;
    public float startWidth { get; set; } = 0.15f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    /// <summary>A new point is kept once the object moved this far.</summary>
    public float minVertexDistance { get; set; } = 0.05f;
    public string sortingLayerName { get; set; } = SortingLayers.Effects;
    public int sortingOrder { get; set; }

    public IReadOnlyList<(Vector2 position, double time)> Points => points;

    public void Clear() => points.Clear();

    public override void OnEnable() => points.Clear();

    public override void LateUpdate() => Sample(transform.position, world.Time.time);

    public void Sample(Vector2 position, double now)
    {
        if (points.Count == 0 || Vector2.Distance(points[^1].position, position) >= minVertexDistance)
            points.Add((position, now));
        int old = 0;
        while (old < points.Count && now - points[old].time > time) old++;
        if (old > 0) points.RemoveRange(0, old);
    }

    /// <summary>0 at the head (newest point), 1 at the oldest end of the trail.</summary>
    public float AgeFraction(int index, double now) => time <= 0 ? 1 : (float)Math.Clamp((now - points[index].time) / time, 0, 1);
}
