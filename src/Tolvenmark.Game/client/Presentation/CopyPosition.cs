namespace Tolvenmark.Game.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine;

/// <summary>Copies the chosen coordinates of a target's position each frame. The plane has no depth, so z copies nothing.</summary>
public sealed class CopyPosition : Component
{
    public bool x { get; set; }
    public bool y { get; set; }
    public bool z { get; set; }
    public Transform? target { get; set; }

    public override void Update()
    {
        if (target == null || target.gameObject.isDestroyed) return;
        var own = transform.position;
        var other = target.position;
        transform.position = new Vector2(x ? other.X : own.X, y ? other.Y : own.Y);
    }
}

/// <summary>Destroys its object time seconds after it starts.</summary>
public sealed class DestroyAfter : Component
{
    public float time { get; set; } = 1f;

    public override void Start() => world.Destroy(gameObject, time);
}
