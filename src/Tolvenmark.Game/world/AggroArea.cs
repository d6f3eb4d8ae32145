namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;

/// <summary>
/// A trigger area that tells its owner about every creature inside it, on entering and on every
/// physics step while it stays; the owner's own rules decide whether to turn against it.
/// Creatures of a kind the owner never attacks (a monster's fellow monsters) are not listened
/// to at all, so a crowded spawn costs no events.
/// </summary>
public sealed class AggroArea : Component
{
    public Entity? owner;
    Func<Collider2D, bool>? filter;

    public override void Awake() => ListenOnlyToPrey();

    public override void OnEnable() => ListenOnlyToPrey();

    void ListenOnlyToPrey()
    {
        filter ??= Hears;
        foreach (var c in gameObject.GetComponents<Collider2D>())
            if (c.isTrigger)
            {
                c.triggerFilter = filter;
                // The answer depends on the owner's kind only, so areas of one kind share it.
                c.triggerFilterKey = owner?.GetType();
            }
    }

    // The creature a collider belongs to does not change, and which kinds the owner attacks is fixed by its kind.
    bool Hears(Collider2D other)
    {
        if (owner == null) return true;
        var entity = other.FindInParent<Entity>();
        return entity != null && owner.CouldEverAttack(entity);
    }

    public override void OnTriggerEnter2D(Collider2D other) => Offer(other);

    public override void OnTriggerStay2D(Collider2D other) => Offer(other);

    void Offer(Collider2D other)
    {
        if (owner == null || !owner.isAlive) return;
        var entity = other.FindInParent<Entity>();
        if (entity != null) owner.OnAggro(entity);
    }
}
