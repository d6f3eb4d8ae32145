/*
 * Checks how creatures and their sprite layers are ordered for drawing, and how a layer copies the
 * body's animation frame. The depth tests build a creature with five layer renderers through Rig,
 * set position, facing or state, run one world step and read the sorting order each renderer
 * received. The order falls as y rises, so a creature lower on the screen covers one behind it,
 * and the facing shifts each layer a few units around that base. The last test works without Rig,
 * as it needs only a body and one armour layer.
 */
namespace Tolvenmark.Game.Tests.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;

public class SortAndLayerTests
{
    /// <summary>
    /// Stands in for a real creature, supplying just the state and facing that the sorting reads.
    /// It starts alive and facing down, the direction in which the head's order equals the plain
    /// base value.
    /// </summary>
    sealed class Creature : Component, ICreatureView
    {
        public string state { get; set; } = "IDLE";
        public Vector2 lookDirection { get; set; } = new(0, -1);
    }

    /// <summary>
    /// The returned array is in the order head, body, arm, weapon, shield, and the assertions index
    /// it that way. Each renderer sits on its own child object, while the creature and the sorter
    /// share the parent.
    /// </summary>
    static (World, SortByDepth, Creature, SpriteRenderer[]) Rig(float y)
    {
        var world = new World(new GameRandom(1));
        var go = world.CreateObject("orc");
        go.transform.position = new Vector2(3, y);
        var creature = go.AddComponent<Creature>();
        var sort = go.AddComponent<SortByDepth>();
        var r = new SpriteRenderer[5];
        for (int i = 0; i < 5; i++) r[i] = world.CreateObject("layer" + i, go.transform).AddComponent<SpriteRenderer>();
        sort.rendererHead = r[0]; sort.rendererBody = r[1]; sort.rendererArm = r[2]; sort.rendererWeapon = r[3]; sort.rendererShield = r[4];
        return (world, sort, creature, r);
    }

    // Orders of head, body, arm, weapon, shield at y = 1.5 (y × 100 = 150).
    [Theory]
    [InlineData(0, -1, -150, -149, -150, -148, -148)]
    [InlineData(0, 1, -151, -150, -150, -152, -152)]
    [InlineData(1, 0, -150, -149, -147, -148, -152)]
    [InlineData(-1, 0, -150, -149, -150, -152, -148)]
    public void Layers_sort_by_height_and_facing(float lx, float ly, int head, int body, int arm, int weapon, int shield)
    {
        var (world, _, creature, r) = Rig(1.5f);
        creature.lookDirection = new Vector2(lx, ly);
        world.Step(0.02f);
        Assert.Equal(new[] { head, body, arm, weapon, shield }, r.Select(x => x.sortingOrder).ToArray());
        Assert.All(r, x => Assert.Equal("Entities", x.sortingLayerName));
    }

    /// <summary>
    /// The offset is subtracted along with the height: y = -2 gives -200, adding 7 gives -193, and
    /// the negated result is 193.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0, 0)]     // 0.5 rounds to the even 0
    [InlineData(0.015f, 0, -2)]    // 1.5 rounds to the even 2
    [InlineData(-2f, 7, 193)]
    public void Order_rounds_half_to_even_and_adds_offset(float y, int offset, int headOrder)
    {
        var (world, sort, _, r) = Rig(y);
        sort.offset = offset;
        world.Step(0.02f);
        Assert.Equal(headOrder, r[0].sortingOrder);
    }

    [Fact]
    public void Lower_creatures_draw_in_front()
    {
        // Each creature has its own world, so the comparison rests on the numbers alone: the body
        // at y = 1 gets -99 and the one at y = 2 gets -199.
        var (w1, _, _, high) = Rig(2f);
        var (w2, _, _, low) = Rig(1f);
        w1.Step(0.02f); w2.Step(0.02f);
        Assert.True(low[1].sortingOrder > high[1].sortingOrder);
    }

    [Fact]
    public void Dead_creature_sorts_behind_entities_with_order_zero()
    {
        var (world, _, creature, r) = Rig(1.5f);
        creature.state = "DEAD";
        world.Step(0.02f);
        Assert.All(r, x => { Assert.Equal("BehindEntities", x.sortingLayerName); Assert.Equal(0, x.sortingOrder); });
    }

    [Fact]
    public void Missing_renderers_and_missing_creature_are_skipped()
    {
        var (world, sort, creature, r) = Rig(1f);
        sort.rendererArm = null;
        // The value 42 is one the sorter would not produce at this height, so finding it
        // afterwards proves that the unassigned arm was left alone.
        r[2].sortingOrder = 42;
        world.Step(0.02f);
        Assert.Equal(42, r[2].sortingOrder);
        Assert.Same(creature, sort.entity);

        world.Destroy(creature);
        world.Step(0.02f);
        // The last creature found stays in use.
        Assert.Same(creature, sort.entity);
    }

    [Fact]
    public void Sub_animation_shows_the_layer_sprite_named_like_the_body_frame()
    {
        var world = new World(new GameRandom(1));
        var tex = new SpriteTexture("t.png", 64, 16);
        Sprite S(string n, int x) => new(n, tex, new PixelRect(x, 0, 16, 16), new Vector2(0.5f, 0));
        var bodyWalk = S("walk_down_1", 0);
        // The matching frame is second in the list, so a lookup that took the first frame or
        // compared sprite objects would fail here.
        var armourFrames = new[] { S("walk_down_0", 16), S("walk_down_1", 32) };
        var go = world.CreateObject("player");
        var body = go.AddComponent<SpriteRenderer>();
        var armour = world.CreateObject("armour", go.transform).AddComponent<SpriteRenderer>();
        var sub = armour.gameObject.AddComponent<SubAnimation>();
        sub.sourceAnimation = body;
        sub.renderer = armour;
        sub.spritesToAnimate = armourFrames;

        body.sprite = bodyWalk;
        world.Step(0.02f);
        Assert.Same(armourFrames[1], armour.sprite);

        // The armour has no frame of this name, and the layer must then go blank rather than keep
        // showing its last walking frame.
        body.sprite = S("death_down_0", 48);
        world.Step(0.02f);
        Assert.Null(armour.sprite);

        body.sprite = bodyWalk;
        sub.spritesToAnimate = null;
        world.Step(0.02f);
        Assert.Null(armour.sprite);
    }
}
