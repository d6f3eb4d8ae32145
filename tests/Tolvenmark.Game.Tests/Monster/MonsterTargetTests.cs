/*
 * Checks whom a monster may attack, what a killing blow pays, what a teleporter moves and when a
 * monster picks up a target. Most tests build a fresh MonsterSim on the shared template library,
 * place players and monsters in it and advance time with Step or Run, passing the monsters
 * concerned. The assertions then read what is left on the entities: target, health, kill count,
 * experience or position. The chat log test needs only a bare world, because it looks at component
 * lookup alone.
 */
namespace Tolvenmark.Game.Tests.Monster;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>A subclass of a summoned creature is not the creature itself.</summary>
public sealed class PetLike : Tolvenmark.Game.World.Pet;

[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class MonsterTargetTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    /// <summary>
    /// EchoToConsole is static, so turning it off here reaches beyond this one instance.
    /// </summary>
    public MonsterTargetTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// Assembles an entity of type T and spawns it on the server. The object is inactive while
    /// identity and entity are added, so it first becomes active with both in place. Health is set
    /// after Spawn, so the requested value replaces whatever spawning left there.
    /// </summary>
    static T Creature<T>(MonsterSim sim, int health = 50) where T : Entity, new()
    {
        var go = sim.world.CreateObject(typeof(T).Name);
        go.SetActive(false);
        // The id follows the number of objects in the world (with 5 counted it is 2005), so
        // creatures added one after another get different ids.
        go.AddComponent<NetworkIdentity>().sceneId = (ulong)(2000 + sim.world.Objects.Count);
        var e = go.AddComponent<T>();
        go.SetActive(true);
        sim.server.Spawn(go);
        e.health = health;
        return e;
    }

    [Fact]
    public void Monsters_attack_living_players_and_summoned_creatures_only()
    {
        var sim = new MonsterSim(templates.library);
        var m = sim.Monster("Slime", Vector2.Zero);
        var other = sim.Monster("Wolf", new Vector2(2, 0));
        sim.Step(0.05f, m, other);
        var npc = Creature<Tolvenmark.Game.World.Npc>(sim);

        Assert.True(m.CanAttack(sim.Player(new Vector2(1, 0))));
        Assert.True(m.CanAttack(Creature<Tolvenmark.Game.World.Pet>(sim)));
        // An "is Pet" test in CanAttack would accept PetLike, so this assertion demands a check of
        // the exact type.
        Assert.False(m.CanAttack(Creature<PetLike>(sim)));
        Assert.False(m.CanAttack(other));
        Assert.False(m.CanAttack(npc));
        var fallen = sim.Player(new Vector2(1, 1), name: "Fallen");
        fallen.health = 0;
        Assert.False(m.CanAttack(fallen));
    }

    [Fact]
    public void Only_the_blow_that_kills_a_monster_pays_experience_and_a_kill()
    {
        var sim = new MonsterSim(templates.library);
        var hero = sim.Player(Vector2.Zero);
        var slime = sim.Monster("Slime", new Vector2(1, 0));
        sim.Step(0.05f, slime);
        // One point of health against 1000 damage: the surplus must not push health below 0.
        slime.health = 1;
        hero.DealDamageAt(slime, 1000);
        Assert.Equal(0, slime.health);
        Assert.Equal(1, hero.mobKills);
        long reward = PlayerC.BalanceExpReward(slime.rewardExperience, hero.level, slime.level);
        // Keeps the next comparison from passing as 0 == 0.
        Assert.True(reward > 0);
        Assert.Equal(reward, hero.experienceTotal);
        Assert.Null(hero.target);

        // The slime is already at 0 health, so a further blow must leave both totals alone.
        hero.DealDamageAt(slime, 1000);
        Assert.Equal(1, hero.mobKills);
        Assert.Equal(reward, hero.experienceTotal);
    }

    [Fact]
    public void A_teleporter_moves_an_online_player_and_nothing_else()
    {
        var sim = new MonsterSim(templates.library);
        var destination = sim.world.CreateObject("Far Shore");
        destination.transform.position = new Vector2(40, 40);
        var gate = sim.world.CreateObject("Gate");
        // The gate stays inactive until its identity, trigger circle and target are set, so it
        // goes live fully configured.
        gate.SetActive(false);
        gate.AddComponent<NetworkIdentity>().sceneId = 3000;
        gate.AddComponent(new CircleCollider2D { isTrigger = true, radius = 1 });
        gate.AddComponent<Teleporter>().teleportTo = destination.transform;
        gate.transform.position = new Vector2(10, 0);
        gate.SetActive(true);
        sim.server.Spawn(gate);

        var hero = sim.Player(new Vector2(5, 0));
        var slime = sim.Monster("Slime", new Vector2(5, 3));
        sim.Step(0.05f, slime);
        // The hero lands on the gate's centre and the slime 0.5 away, both inside the trigger
        // radius of 1. The different outcome therefore comes from what they are, not from where
        // they stand.
        hero.agent!.Warp(new Vector2(10, 0));
        slime.agent!.Warp(new Vector2(10, 0.5f));
        slime.moveProbability = 0;
        sim.Run(0.2f, slime);

        Assert.Equal(new Vector2(40, 40), hero.transform.position);
        Assert.NotEqual(new Vector2(40, 40), slime.transform.position);
    }

    [Fact]
    public void The_log_file_component_is_the_chat_log()
    {
        var world = new Tolvenmark.Engine.World(new GameRandom(1));
        var go = world.CreateObject("Player");
        // The lookup below asks for the interface, not the class, and must return this very
        // instance.
        var handler = go.AddComponent<LogHandler>();
        Assert.Same(handler, go.GetComponent<IChatLog>());
    }

    [Fact]
    public void In_a_packed_spawn_every_monster_in_reach_turns_on_the_player_and_none_on_another_monster()
    {
        var sim = new MonsterSim(templates.library);
        var pack = new List<Tolvenmark.Game.World.Monster>();
        // Remainder and integer division lay out a 4 x 4 grid, 1.5 apart and centred on the
        // origin: i = 6 is column 2, row 1, at (0.75, -0.75).
        for (int i = 0; i < 16; i++)
            pack.Add(sim.Monster("Goblin", new Vector2(i % 4 * 1.5f - 2.25f, i / 4 * 1.5f - 2.25f)));
        var all = pack.ToArray();
        sim.Run(0.5f, all);
        Assert.All(pack, m => Assert.Null(m.target));

        var hero = sim.Player(new Vector2(0, 0));
        sim.Run(0.2f, all);
        foreach (var m in pack)
        {
            // The aggro circle has radius 3; the hero's box reaches 0.5 further.
            bool inReach = Vector2.Distance(m.transform.position, Vector2.Zero) < 3;
            if (inReach) Assert.Same(hero, m.target);
            // The corner goblins start about 3.18 from the hero, between 3 and 3.5, so they may
            // have a target or none; if they have one, it must be the hero.
            if (m.target != null) Assert.Same(hero, m.target);
        }
        Assert.Contains(pack, m => m.target == hero);
    }

    [Fact]
    public void A_player_who_comes_back_to_life_inside_the_area_is_picked_up_while_standing_there()
    {
        var sim = new MonsterSim(templates.library);
        var m = sim.Monster("Goblin", Vector2.Zero);
        var hero = sim.Player(new Vector2(1.5f, 0));
        hero.health = 0;
        sim.Run(0.3f, m);
        Assert.Null(m.target);
        // Only health changes between the two runs. The hero does not cross the edge of the area
        // again, so a pick-up made on entry alone would miss the revival.
        hero.health = 50;
        sim.Run(0.2f, m);
        Assert.Same(hero, m.target);
    }
}
