/*
 * Loads the shipped world layout through WorldLoader into a MonsterSim world and checks the result
 * against the layout data it came from. The test compares counts and names of zones, monsters and
 * characters, then runs the simulation to see monsters leave their homes yet stay within reach.
 * TemplatesFixture supplies the template library, and LayoutFile finds the layout on disk.
 */
namespace Tolvenmark.Game.Tests.WorldSim;

using Tolvenmark.Engine;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;

/// <summary>
/// xUnit runs tests of one collection one after another, so these never overlap with others that
/// carry the same collection name.
/// </summary>
[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class WorldLoaderTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public WorldLoaderTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    static string LayoutFile()
    {
        // Climbs from the test binaries to the folder holding the solution; without one, dir ends
        // as null and the return line throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolvenmark.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets", "Scenes", "World", "world.layout.json");
    }

    [Fact]
    public void Real_world_loads_with_every_spawn_named_after_its_template_and_monsters_wander()
    {
        var sim = new MonsterSim(templates.library, seed: 2, withMesh: false);
        var loaded = new WorldLoader(templates.library).Load(sim.world, LayoutFile());
        loaded.SpawnCreatures(sim.server);

        Assert.Equal(loaded.layout.zones.Count, loaded.zones.Count);
        Assert.Equal(loaded.layout.monsterSpawns.Sum(s => s.positions.Count), loaded.monsters.Count);
        // Repeats a spawn once per position, so one with three positions pairs with three
        // consecutive monsters. Zip stops at the shorter side, which is why the counts are
        // compared first.
        foreach (var (spawn, go) in loaded.layout.monsterSpawns.SelectMany(s => s.positions.Select(_ => s)).Zip(loaded.monsters))
            Assert.Equal(spawn.template, go.name);
        Assert.Equal(loaded.layout.npcs.Select(n => n.template), loaded.npcs.Select(n => n.name));
        Assert.NotNull(loaded.StartPositionFor("Warrior"));
        Assert.NotNull(loaded.npcs.Single(n => n.name == "Ferryman Olaf").GetComponent<Npc>()!.teleportTo);

        var monsters = loaded.monsters.Select(m => m.GetComponent<Tolvenmark.Game.World.Monster>()!).ToArray();
        var homes = monsters.Select(m => m.transform.position).ToArray();
        sim.Run(60, monsters);
        Assert.Contains(monsters.Select((m, i) => m.transform.position != homes[i]), moved => moved);
        Assert.All(monsters, m => Assert.InRange(System.Numerics.Vector2.Distance(m.transform.position, m.startPosition), 0, m.moveDistance + 1.5f));
    }
}
