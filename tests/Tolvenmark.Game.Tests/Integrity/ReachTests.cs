/*
 * Checks that loot and melee blows work only within reach of their target. SightHarness joins a
 * server world and a client world by the in-process transport, so loot commands pass through the
 * real visibility rules, while another loot test issues the same commands through a fixture
 * without that client. The melee test runs a warrior from the game's content through a whole cast
 * and can move the slime in the middle of it. Loot tests also compare the sum held by player and
 * corpse, so nothing may be lost or doubled.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Net;
using MonsterC = Tolvenmark.Game.World.Monster;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

/// <summary>
/// A server and one client over the in-process transport; corpses carry a proximity checker,
/// so the client observes only those near its player, as in the game.
/// </summary>
public sealed class SightHarness : IDisposable
{
    /// <summary>
    /// Both ends read this clock through a lambda. Pump steps the worlds but does not move it.
    /// </summary>
    public double now = 100;
    public readonly World serverWorld = new(new GameRandom(1));
    public readonly World clientWorld = new(new GameRandom(2));
    public readonly NetworkServer server;
    public readonly NetworkClient client;
    public readonly Player ana;

    /// <summary>
    /// The order matters: the static player state is cleared, the server starts, the client
    /// connects, and only after a pump does it ask for a player. The second pump lets the server
    /// create that player, which is then looked up by name.
    /// </summary>
    public SightHarness()
    {
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
        server = new NetworkServer(serverWorld, Registry(serverWorld), () => now);
        server.Start();
        server.AddPlayerRequested = (conn, _) =>
        {
            var go = server.registry.Create("Player");
            // Named before it joins the connection, since the constructor looks the player up
            // under this name.
            go.name = "Ana";
            server.AddPlayerForConnection(conn, go);
        };
        client = new NetworkClient(clientWorld, Registry(clientWorld), () => now);
        client.Connect(server.InProcessTransport());
        Pump();
        client.AddPlayer([]);
        Pump();
        ana = Player.onlinePlayers["Ana"];
        // The registry builds bare components without content data, so the collider, health, state
        // and six empty slots are filled in by hand.
        ana.collider = ana.GetComponent<BoxCollider2D>();
        ana.health = 100;
        ana.stunTimeEnd = -1; // the harness's network time starts at 0
        ana.state = Player.Idle;
        for (int i = 0; i < 6; i++) ana.inventory.Add(new ItemSlot());
    }

    /// <summary>
    /// Called once for each world. The factories capture the world they are given, so server and
    /// client build separate copies of the same object.
    /// </summary>
    static SpawnRegistry Registry(World world)
    {
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<Player>();
            return go;
        });
        registry.Register("Corpse", () =>
        {
            var go = world.CreateObject("Corpse");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<NetworkProximityChecker>().visRange = 8;
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<MonsterC>();
            return go;
        });
        return registry;
    }

    /// <summary>
    /// Steps the server before the client in each frame. The default of three frames covers 0.06
    /// seconds.
    /// </summary>
    public void Pump(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            serverWorld.Step(0.02f);
            clientWorld.Step(0.02f);
        }
    }

    /// <summary>A dead monster with gold and a stack, spawned at the point and left inactive.</summary>
    public MonsterC Corpse(Vector2 at, bool hidden = false)
    {
        var go = server.registry.Create("Corpse");
        go.transform.position = at;
        var m = go.GetComponent<MonsterC>()!;
        m.collider = go.GetComponent<BoxCollider2D>();
        // Set before the spawn, so the client is not shown the corpse even for a moment.
        if (hidden) go.GetComponent<NetworkProximityChecker>()!.forceHidden = true;
        server.Spawn(go);
        go.SetActive(false);
        m.health = 0;
        m.state = "DEAD";
        m.gold = 10;
        m.inventory.Add(Slot(Gem, 2));
        return m;
    }

    /// <summary>
    /// The client leaves before the server stops, and the static player state is cleared for the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        client.Disconnect();
        server.Stop();
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
    }
}

[Collection(PlayerRegistries.Name)]
public class ReachTests
{
    /// <summary>
    /// Adds up gold and gems on both sides. Taking loot moves them from one to the other, so the
    /// pair must stay the same whether or not the command is accepted.
    /// </summary>
    static (long gold, long gems) Haul(Player p, MonsterC m) =>
        (p.gold + m.gold, p.inventory.Concat(m.inventory).Where(s => s.amount > 0 && s.item.name == Gem.name).Sum(s => (long)s.amount));

    /// <summary>
    /// The corpse's centre lies one unit beyond the gap and its visibility range is 8. A gap of 6
    /// puts it at 7, seen but too far; 40 puts it at 41, not even seen. The hidden case is near
    /// enough and is refused for sight alone.
    /// </summary>
    public static TheoryData<string, float, bool, bool> LootCases => new()
    {
        { "beside the corpse", 1.5f, false, true },
        { "at the window's reach plus slack", 3.9f, false, true },
        { "across the map, observed by nobody", 40, false, false },
        { "out of reach but in sight", 6, false, false },
        { "beside but hidden from the client", 1.5f, true, false },
    };

    [Theory]
    [MemberData(nameof(LootCases))]
    public void Loot_is_taken_only_from_a_corpse_the_client_sees_within_reach(string where, float distance, bool hidden, bool taken)
    {
        _ = where;
        using var h = new SightHarness();
        var m = h.Corpse(new Vector2(distance + 1, 0), hidden); // unit boxes: the gap is the distance
        // Gives the proximity checker frames to settle who observes the corpse before the commands
        // arrive.
        h.Pump();
        var before = Haul(h.ana, m);

        h.ana.SendCommand("CmdTakeLootGold", m.netIdentity);
        h.ana.SendCommand("CmdTakeLootItem", 0, m.netIdentity);
        h.Pump();

        Assert.Equal(taken ? 10 : 0, h.ana.gold);
        Assert.Equal(taken ? 0 : 2, m.inventory[0].amount);
        Assert.Equal(before, Haul(h.ana, m));
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(1.5f, true)]
    public void Loot_over_a_server_call_checks_the_distance_too(float x, bool taken)
    {
        using var f = new InventoryFixture();
        var m = f.Corpse(10, new Vector2(x, 0), Slot(Gem, 3));
        f.Command("CmdTakeLootGold", m.netIdentity);
        f.Command("CmdTakeLootItem", 0, m.netIdentity);
        Assert.Equal((taken ? 10L : 0L, taken ? 0 : 3), (f.ana.gold, m.inventory[0].amount));
        // 10 gold and 3 gems make 13, wherever they end up.
        Assert.Equal(13, f.ana.gold + m.gold + f.ana.inventory.Sum(s => s.amount) + m.inventory[0].amount);
    }
}

/// <summary>A warrior with its class skills and sword casts a targeted blow at a slime on the real content.</summary>
[Collection(PlayerRegistries.Name)]
public class MeleeReachTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public MeleeReachTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// Builds the fighter from the content prefab, with its skills and default equipment; a slot
    /// without a default item gets an empty entry so the indices still match equipmentInfo. Health
    /// and mana are filled last, once the level and equipment are in place.
    /// </summary>
    Player Warrior(MonsterSim sim, Vector2 at)
    {
        var go = templates.library.Get("Warrior").Instantiate(sim.world, at);
        go.name = "Fighter";
        var fighter = go.GetComponent<Player>()!;
        fighter.level = 20;
        foreach (var template in fighter.skillTemplates) fighter.skills.Add(new Skill(template, sim.now));
        foreach (var info in fighter.equipmentInfo)
            fighter.equipment.Add(info.defaultItem != null ? new ItemSlot(new Item(info.defaultItem), info.defaultItemAmount) : new ItemSlot());
        sim.server.Spawn(go);
        fighter.health = fighter.healthMax;
        fighter.mana = fighter.manaMax;
        return fighter;
    }

    /// <summary>
    /// The gaps are the slime's x position at the start and while the blow is being cast, with the
    /// fighter at zero. Equal values mean that it is not moved.
    /// </summary>
    public static TheoryData<string, float, float, bool> Casts => new()
    {
        { "beside the slime", 1.2f, 1.2f, true },
        { "named from across the map", 40, 40, false },
        { "the slime stepped far off during the cast", 1.2f, 12, false },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_targeted_melee_blow_lands_only_within_reach(string why, float startGap, float landGap, bool hits)
    {
        _ = why;
        var sim = new MonsterSim(templates.library, seed: 3);
        var slime = sim.Monster("Slime", new Vector2(startGap, 0));
        var fighter = Warrior(sim, Vector2.Zero);
        Assert.Equal("Melee", fighter.GetWeaponType());
        int cleave = fighter.skills.FindIndex(s => s.data.name == "Cleave");
        // FindIndex gives -1 when the skill is missing, which would otherwise fail later as a bad
        // index.
        Assert.True(cleave >= 0);
        var learned = fighter.skills[cleave];
        learned.level = 1;
        // Writes the entry back into the list, so the new level is kept even if the indexer handed
        // out a copy.
        fighter.skills[cleave] = learned;
        int healthBefore = slime.health;

        fighter.target = slime;
        fighter.SendCommand("CmdUseSkill", cleave, false);
        // About 40 steps of 0.05 seconds, enough for the cast to start and land.
        for (float t = 0; t < 2; t += 0.05f)
        {
            sim.Step(0.05f);
            // Moves the slime once, and only after casting has begun, so the range check at the
            // start passes at 1.2 and the one at landing meets 12.
            if (fighter.state == Player.Casting && landGap != startGap && slime.transform.position.X != landGap)
                slime.transform.position = new Vector2(landGap, 0);
            // Runs the state machine by hand when the fighter does not count as worth updating, as
            // it may with no client observing it.
            if (!fighter.IsWorthUpdating()) fighter.state = fighter.RunServerTick();
            // Reset after each step, so the slime does not carry a chase or an attack of its own
            // into the next one.
            slime.state = "IDLE";
            // Ends early only after one second, outside a cast, with the slime away from its
            // landing place. While it stands there, the loop runs its full time.
            if (slime.transform.position.X != landGap && fighter.state != Player.Casting && t > 1) break;
        }

        Assert.Equal(hits, slime.health < healthBefore);
    }
}
