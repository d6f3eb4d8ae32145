/*
 * Tests that CreaturePresenter gives each creature one CreaturePresentation, whenever the creature
 * appears. Creatures are plain objects with an Npc component; the presenter works during world
 * steps and counts in waitingCount those it cannot dress yet, such as hidden ones.
 */
namespace Tolvenmark.Game.Tests.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.World;

public class CreaturePresenterTests
{
    static (World world, CreaturePresenter presenter) ClientWorld()
    {
        var world = new World(new GameRandom(1));
        world.SetService(new SpriteLibrary());
        var presenter = world.CreateObject("Presenter").AddComponent<CreaturePresenter>();
        return (world, presenter);
    }

    static GameObject Creature(World world, string name, bool active = true)
    {
        var go = world.CreateObject(name, active: active);
        go.AddComponent<Npc>();
        return go;
    }

    [Fact]
    public void Creatures_placed_before_it_and_spawned_after_it_get_their_look_once()
    {
        // Builds the world by hand instead of through ClientWorld, because one creature must exist
        // before the presenter does.
        var world = new World(new GameRandom(1));
        world.SetService(new SpriteLibrary());
        var placed = Creature(world, "Placed");
        var presenter = world.CreateObject("Presenter").AddComponent<CreaturePresenter>();
        world.Step(0.02f);
        var spawned = Creature(world, "Spawned");
        // More steps than needed, so that a look added twice would show up in Assert.Single.
        for (int i = 0; i < 3; i++) world.Step(0.02f);

        foreach (var go in new[] { placed, spawned })
            Assert.Single(go.GetComponents<CreaturePresentation>());
        Assert.Equal(0, presenter.waitingCount);
    }

    [Fact]
    public void A_hidden_creature_waits_until_it_shows_and_a_destroyed_one_is_dropped()
    {
        var (world, presenter) = ClientWorld();
        var hidden = Creature(world, "Hidden");
        // Hidden before the first step, so the presenter never meets it active.
        hidden.SetActive(false);
        var gone = Creature(world, "Gone");
        gone.SetActive(false);
        world.Step(0.02f);
        Assert.Null(hidden.GetComponent<CreaturePresentation>());
        Assert.Equal(2, presenter.waitingCount);

        // One waiting creature is destroyed and the other shown. Both must leave the count, but
        // only the shown one by getting its look.
        world.Destroy(gone);
        hidden.SetActive(true);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.NotNull(hidden.GetComponent<CreaturePresentation>());
        Assert.Equal(0, presenter.waitingCount);
    }
}
