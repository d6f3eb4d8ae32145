/*
 * Runs the server-side state machine of Player one tick at a time and checks the state it returns.
 * StateFixture builds a server with a hand-driven clock. A test sets a start state, changes fields
 * or sends commands, then calls Tick, which runs RunServerTick and stores its result. The table in
 * Cases feeds One_tick, and the separate facts cover sequences of two ticks and the logout timer.
 * Skills and online players sit in static collections, so the fixture fills or clears them itself.
 */
namespace Tolvenmark.Game.Tests.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Net;

/// <summary>One server with two spawned players, Ana (under test) and Bo (her target), on a manual clock.</summary>
public sealed class StateFixture : IDisposable
{
    public static readonly TargetDamageSkill Strike = MakeSkill("State Test Strike", range: 2);
    /// <summary>
    /// Has the same range and cancel rule as Strike. It differs only by name, so the two get
    /// separate hashes and a test can tell by index which skill was chosen.
    /// </summary>
    public static readonly TargetDamageSkill Heal = MakeSkill("State Test Heal", range: 2);

    /// <summary>
    /// Skill entries on a player carry only a hash, so the template has to be in
    /// ScriptableSkill.dict before a player uses it. Assigning by key replaces an earlier entry
    /// where Add would throw.
    /// </summary>
    static TargetDamageSkill MakeSkill(string name, float range)
    {
        // The cancel flag is what the row "target died cancels" depends on.
        var skill = new TargetDamageSkill { castRange = new LevelBasedFloat(range, 0), cancelCastIfTargetDied = true };
        skill.SetName(name);
        ScriptableSkill.dict[name.GetStableHashCode()] = skill;
        return skill;
    }

    /// <summary>
    /// The server gets a delegate that reads this field on each call, so assigning it moves time at
    /// once and nothing else does.
    /// </summary>
    public double now;
    public readonly World world = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly Player ana, bo;

    public StateFixture()
    {
        // The list is static and would otherwise carry over players from an earlier test.
        Player.onlinePlayers.Clear();
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Player>();
            return go;
        });
        server = new NetworkServer(world, registry, () => now);
        server.Start();
        // Start ran while now was 0, so network time and now are the same number. That lets rows
        // compare f.now + 60, here 160, directly with a stored end time.
        now = 100; // the network clock counts from the server's start
        ana = Spawn("Ana");
        bo = Spawn("Bo");
        // The order matters because commands and checks use list positions: 0 is Strike, 1 is
        // Heal, and 2 is Heal at level 0, which serves as the unlearned skill.
        ana.skills.Add(new Skill { hash = Strike.name.GetStableHashCode(), level = 1 });
        ana.skills.Add(new Skill { hash = Heal.name.GetStableHashCode(), level = 1 });
        ana.skills.Add(new Skill { hash = Heal.name.GetStableHashCode(), level = 0 });
        ana.target = bo;
    }

    /// <summary>
    /// The name must be set before the step that registers it, because the trade rows refer to the
    /// partner only as "Bo". Health is written last, giving 100, so a respawn with half health
    /// gives 50.
    /// </summary>
    Player Spawn(string name)
    {
        var go = server.registry.Create("Player");
        go.name = name;
        server.Spawn(go);
        world.Step(0.02f); // Start registers the name
        var p = go.GetComponent<Player>()!;
        p.health = 100;
        return p;
    }

    /// <summary>
    /// Tests tick right after this call, so they count on the command having reached the player by
    /// the time it returns.
    /// </summary>
    public void Command(string name, params object?[] args) => ana.SendCommand(name, args);

    /// <summary>Ana is casting skill 0 with time left.</summary>
    public void Casting()
    {
        ana.state = Player.Casting;
        ana.currentSkill = 0;
        var s = ana.skills[0];
        s.castTimeEnd = now + 5;
        ana.skills[0] = s;
    }

    /// <summary>
    /// Storing the returned state lets a second call continue from where the first one ended.
    /// </summary>
    public string Tick() => ana.state = ana.RunServerTick();

    public void Dispose()
    {
        server.Stop();
        Player.onlinePlayers.Clear();
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the skill
/// dictionary and the online player list are static.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class PlayerStateMachineTests
{
    /// <summary>
    /// Each row holds a label, the start state, an arrangement, the expected state and a check. The
    /// arrangement and check are delegates because no fixture exists yet when the rows are built.
    /// Example: "unlearned skill is refused" asks for index 2, whose level is 0, so the state stays
    /// Idle and currentSkill is -1. Rows that expect an empty cmdEvents pin down that a request the
    /// state does not act on is used up, not kept for a later tick.
    /// </summary>
    public static TheoryData<string, string, Action<StateFixture>, string, Action<StateFixture>> Cases => new()
    {
        // IDLE
        { "dead", Player.Idle, f => f.ana.health = 0, Player.Dead, f => { } },
        { "cancel clears the target", Player.Idle, f => f.Command("CmdCancelAction"), Player.Idle, f => Assert.Null(f.ana.target) },
        { "respawn while alive is dropped", Player.Idle, f => f.Command("CmdRespawn"), Player.Idle, f => Assert.Empty(f.ana.cmdEvents) },
        { "skill request in range casts", Player.Idle, f => f.Command("CmdUseSkill", 0, false), Player.Casting,
            f => { Assert.Equal(0, f.ana.currentSkill); Assert.Equal(f.now + 60, f.ana.weaponChangeTimeEnd); Assert.Equal(f.bo, f.ana.nextTarget); } },
        { "unlearned skill is refused", Player.Idle, f => f.Command("CmdUseSkill", 2, false), Player.Idle, f => Assert.Equal(-1, f.ana.currentSkill) },
        { "special skill casts", Player.Idle, f => f.Command("CmdSetSpecialSkill", 1), Player.Casting,
            f => { Assert.Equal(1, f.ana.currentSkill); Assert.Equal(-1, f.ana.specialSkill); } },
        { "pending destination walks once", Player.Idle, f => { f.ana.pendingDestinationValid = true; f.ana.pendingDestination = new Vector2(3, 4); },
            Player.Moving, f => Assert.False(f.ana.pendingDestinationValid) },
        { "mutual trade request trades", Player.Idle, f => { f.ana.tradeRequestFrom = "Bo"; f.bo.tradeRequestFrom = "Ana"; f.ana.target = null; },
            Player.Trading, f => Assert.Equal(f.bo, f.ana.target) },
        { "one-sided trade request does not", Player.Idle, f => f.ana.tradeRequestFrom = "Bo", Player.Idle, f => { } },
        { "crafting request crafts", Player.Idle, f => f.ana.craftingRequested = true, Player.Crafting, f => Assert.False(f.ana.craftingRequested) },
        { "stun", Player.Idle, f => f.ana.stunTimeEnd = f.now + 1, Player.Stunned, f => { } },

        // CASTING
        { "cast goes on and drops a respawn", Player.Casting, f => { f.Casting(); f.Command("CmdRespawn"); }, Player.Casting,
            f => { Assert.Empty(f.ana.cmdEvents); Assert.Equal(0, f.ana.currentSkill); } },
        { "trade accepted while casting", Player.Casting, f => { f.Casting(); f.ana.tradeRequestFrom = "Bo"; f.bo.tradeRequestFrom = "Ana"; },
            Player.Trading, f => { Assert.Equal(-1, f.ana.currentSkill); Assert.Null(f.ana.nextTarget); } },
        { "skill request during a cast waits for its end", Player.Casting, f => { f.Casting(); f.Command("CmdUseSkill", 1, true); }, Player.Casting,
            f => { Assert.Equal(0, f.ana.currentSkill); Assert.Equal(1, f.ana.queuedSkill); } },
        { "cancel and special skill replace the cast", Player.Casting, f => { f.Casting(); f.Command("CmdCancelAction"); f.Command("CmdSetSpecialSkill", 1); },
            Player.Casting, f => Assert.Equal(1, f.ana.currentSkill) },
        { "special skill on cooldown is refused and the cast goes on", Player.Casting,
            f => { f.Casting(); var s = f.ana.skills[1]; s.cooldownEnd = f.now + 9; f.ana.skills[1] = s; f.Command("CmdSetSpecialSkill", 1); },
            Player.Casting, f => { Assert.Equal(0, f.ana.currentSkill); Assert.Equal(-1, f.ana.specialSkill); } },
        { "target died cancels", Player.Casting, f => { f.Casting(); f.bo.health = 0; }, Player.Idle, f => Assert.Equal(-1, f.ana.currentSkill) },
        { "target chosen while casting is queued", Player.Casting, f => { f.Casting(); f.Command("CmdSetTarget", (NetworkIdentity?)f.ana.netIdentity); },
            Player.Casting, f => { Assert.Equal(f.bo, f.ana.target); Assert.Equal(f.ana, f.ana.nextTarget); } },

        // STUNNED, TRADING, CRAFTING, DEAD
        { "still stunned", Player.Stunned, f => f.ana.stunTimeEnd = f.now + 1, Player.Stunned, f => { } },
        { "stun over", Player.Stunned, f => f.ana.stunTimeEnd = f.now - 1, Player.Idle, f => { } },
        { "trade done", Player.Trading, f => { f.ana.tradeRequestFrom = ""; f.ana.tradeOfferGold = 5; }, Player.Idle, f => Assert.Equal(0, f.ana.tradeOfferGold) },
        { "trade goes on", Player.Trading, f => { f.ana.tradeRequestFrom = "Bo"; f.Command("CmdRespawn"); }, Player.Trading, f => Assert.Empty(f.ana.cmdEvents) },
        { "crafting cannot be cancelled", Player.Crafting, f => { f.ana.craftingTimeEnd = f.now + 5; f.Command("CmdCancelAction"); }, Player.Crafting,
            f => Assert.Empty(f.ana.cmdEvents) },
        { "crafting done", Player.Crafting, f => f.ana.craftingTimeEnd = f.now - 1, Player.Idle, f => { } },
        { "respawn revives with half health", Player.Dead, f => { f.ana.health = 0; f.Command("CmdRespawn"); }, Player.Idle, f => Assert.Equal(50, f.ana.health) },
        { "dead stays dead and drops a cancel", Player.Dead, f => { f.ana.health = 0; f.Command("CmdCancelAction"); }, Player.Dead, f => Assert.Empty(f.ana.cmdEvents) },
    };

    /// <summary>
    /// The start state is written directly, without a transition, so the arrangement must supply
    /// whatever that state relies on, such as a running cast time. It runs after the assignment and
    /// may therefore overwrite the state.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void One_tick(string name, string from, Action<StateFixture> arrange, string expected, Action<StateFixture> check)
    {
        // The label only identifies the row in the test results; the discard marks the parameter
        // as used.
        _ = name;
        using var f = new StateFixture();
        f.ana.state = from;
        arrange(f);
        Assert.Equal(expected, f.Tick());
        check(f);
    }

    /// <summary>
    /// Takes two ticks. The first ends the running cast, returns Idle and already moves the queued
    /// skill 1 into currentSkill; the second starts that skill from Idle.
    /// </summary>
    [Fact]
    public void A_skill_requested_during_a_cast_runs_its_own_cast_after_that_cast()
    {
        using var f = new StateFixture();
        f.Casting();
        f.Command("CmdUseSkill", 1, true);
        // The cast was set to end at 105 and the clock now reads 110.
        f.now += 10; // the running cast is over
        Assert.Equal(Player.Idle, f.Tick());
        Assert.Equal(1, f.ana.currentSkill);
        Assert.Equal(Player.Casting, f.Tick());
        Assert.Equal(1, f.ana.currentSkill);
    }

    /// <summary>
    /// Death takes precedence over the respawn request and leaves it in place, so the next tick,
    /// now in Dead, finds it and revives. While Ana lives, the same request during a cast is
    /// dropped, as a row in Cases shows.
    /// </summary>
    [Fact]
    public void A_respawn_still_pending_at_death_revives_on_the_first_dead_tick()
    {
        using var f = new StateFixture();
        f.Casting();
        f.Command("CmdRespawn");
        f.ana.health = 0;
        Assert.Equal(Player.Dead, f.Tick());
        Assert.Equal(Player.Idle, f.Tick());
    }

    /// <summary>
    /// The state is a plain string, so a value with no handler is possible. The tick must then lead
    /// back to a known state, or the player would be stuck.
    /// </summary>
    [Fact]
    public void An_unknown_state_falls_back_to_idle()
    {
        using var f = new StateFixture();
        f.ana.state = "FLYING";
        Assert.Equal(Player.Idle, f.Tick());
    }

    /// <summary>
    /// The remaining time is worked out when the property is read, so no tick is needed. Combat at
    /// 80 plus 60 seconds, seen at 100, leaves 40. Combat at 39 would leave -1, which is reported
    /// as 0.
    /// </summary>
    [Fact]
    public void Logout_waits_a_minute_after_combat()
    {
        using var f = new StateFixture();
        f.ana.lastCombatTime = f.now - 20;
        Assert.Equal(40, f.ana.remainingLogoutTime, 6);
        f.ana.lastCombatTime = f.now - 61;
        Assert.Equal(0, f.ana.remainingLogoutTime);
    }
}
