/*
 * Computes the sorting layer and order of a creature's sprite renderers every frame from its
 * position, state and facing. Sort looks up the ICreatureView on the same object, sends a dead
 * creature behind the others, and otherwise lets Place turn the height plus a small bias per part
 * into a sorting order. Renderers left null are skipped, so a creature with a single body layer
 * works too.
 */
namespace Tolvenmark.Game.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// Sorts a creature's sprite layers by its height on screen: lower creatures in front, in steps of
/// 1 / precision units; within one creature the facing decides which part is in front.
/// </summary>
public sealed class SortByDepth : Component
{
    public const string EntitiesLayer = "Entities";
    public const string BehindEntitiesLayer = "BehindEntities";

    public SpriteRenderer? rendererHead { get; set; }
    public SpriteRenderer? rendererBody { get; set; }
    public SpriteRenderer? rendererArm { get; set; }
    public SpriteRenderer? rendererWeapon { get; set; }
    public SpriteRenderer? rendererShield { get; set; }
    public float precision { get; set; } = 100f;
    public int offset { get; set; }
    public ICreatureView? entity { get; private set; }

    public override void Update() => Sort();

    public void Sort()
    {
        var found = FindCreature();
        // When no living view is found, the last one found stays in use.
        if (found != null) entity = found;
        if (entity == null) return;

        // Dead creatures leave the depth order altogether, so living ones are drawn over them at
        // any height; Place sets the layer back once the state changes.
        if (string.Equals(entity.state, "DEAD", StringComparison.Ordinal))
        {
            foreach (var r in Renderers()) { r.sortingLayerName = BehindEntitiesLayer; r.sortingOrder = 0; }
            return;
        }

        var look = entity.lookDirection;
        // A diagonal with equal parts counts as vertical: (0.5, 0.5) faces up. A zero vector sets
        // none of the four directions.
        bool vertical = MathF.Abs(look.Y) >= MathF.Abs(look.X) && look.Y != 0;
        bool up = vertical && look.Y > 0, down = vertical && look.Y < 0;
        bool right = !vertical && look.X > 0, left = !vertical && look.X < 0;
        float y = transform.position.Y;

        Place(rendererHead, up ? -1 : 0);
        Place(rendererBody, down || right || left ? 1 : 0);
        Place(rendererArm, right ? 3 : 0);
        Place(rendererWeapon, down ? 2 : right ? 2 : -2);
        Place(rendererShield, down ? 2 : left ? 2 : -2);

        void Place(SpriteRenderer? r, int b)
        {
            if (r == null) return;
            r.sortingLayerName = EntitiesLayer;
            // Negated because a higher order draws in front. With precision 100 and offset 0, y =
            // 2 gives -200 and y = 1.5 gives -150, in front of it; a bias of 1 at y = 2 gives
            // -199, just ahead of its own unbiased parts.
            r.sortingOrder = -(int)MathF.Round(y * precision + offset - b, MidpointRounding.ToEven);
        }
    }

    /// <summary>The creature on this object; players, monsters, pets and mounts each implement the view.</summary>
    ICreatureView? FindCreature()
    {
        foreach (var c in gameObject.Components)
            if (c is ICreatureView v && c.isAlive) return v;
        return null;
    }

    IEnumerable<SpriteRenderer> Renderers()
    {
        if (rendererHead != null) yield return rendererHead;
        if (rendererBody != null) yield return rendererBody;
        if (rendererArm != null) yield return rendererArm;
        if (rendererWeapon != null) yield return rendererWeapon;
        if (rendererShield != null) yield return rendererShield;
    }
}
