namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;

/// <summary>
/// A trigger area that tells its owner about every creature inside it, on entering and on every
/// physics step while it stays; the owner's own rules decide whether to turn against it.
/// </summary>
public sealed class AggroArea : Component
{
    public Entity? owner;

    public override void OnTriggerEnter2D(Collider2D other) => Offer(other);

    public override void OnTriggerStay2D(Collider2D other) => Offer(other);

    void Offer(Collider2D other)
    {
        if (owner == null || !owner.isAlive) return;
        var entity = other.GetComponentInParent<Entity>();
        if (entity != null) owner.OnAggro(entity);
    }
}
