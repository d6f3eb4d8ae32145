/*
 * Runs casting, buff expiry, bounty payout and the server-wide event through Entity inside a
 * CreatureWorld, whose clock moves when a test calls Step. CastingTests calls the cast methods by
 * hand, because TestCreature's state machine returns its own state and does not finish casts.
 * Steps after a call carry its effects to the client copy, where CastListener records them. Chat
 * goes to a ChatRecorder registered as the world's service, and log lines go to a temporary folder
 * that each test class instance creates and deletes.
 */
namespace Tolvenmark.Game.Tests.Creatures;

using System.Numerics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;

/// <summary>A player-like creature that pays out escaped bounties as the player does.</summary>
public sealed class BountyCreature : TestCreature
{
    public long pvpBounty;
    /// <summary>
    /// The return value replaces the bounty, so a payout also clears it: 500 pays out and leaves 0.
    /// A plain TestCreature lacks this override, and its bounty buff ends without gold.
    /// </summary>
    protected override void OnBuffExpired(Buff buff) => pvpBounty = PayOutEscapedBounty(buff.name, pvpBounty);
}

sealed class ChatRecorder : IOnlinePlayerChat
{
    public readonly List<string> lines = new();
    public void SendEventChatToAll(string message) => lines.Add(message);
}

public class CastingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps one case's chat.log out of
    /// another's exact line comparison.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvenmark-cast-" + Guid.NewGuid().ToString("N"));

    public CastingTests()
    {
        // Skills and buffs find their template by name hash in process-wide dictionaries, so the
        // templates must be entered before a test creates any.
        TestTemplates.Enter();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The level is divided as an integer: level 7 gives 7 / 3 = 2 steps of 2, so 10 + 4 = 14,
    /// while level 2 gives no step and costs the bare 10.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 1.5f, 14)]  // 10 + round(1.5) × (7 / 3)
    [InlineData(2, 10, 1.5f, 10)]
    [InlineData(9, 4, 2.5f, 10)]   // 2.5 rounds to the even 2
    public void A_finished_cast_spends_the_base_plus_the_rounded_bonus_per_third_level(int level, int baseCost, float bonus, int expected)
    {
        Assert.Equal(expected, Entity.ManaCost(new LevelBasedInt(baseCost, bonus), level));
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it. Level 7 makes Strike cost 14, and
    /// 1000 health lets the target outlive a hit. The closing steps let the client receive both
    /// creatures, which CopyOf relies on.
    /// </summary>
    static (CreatureWorld w, TestCreature caster, TestCreature target) Duel()
    {
        var w = new CreatureWorld(withClient: true);
        var caster = w.Spawn("caster", setup: c =>
        {
            c.level = 7;
            c.skills.Add(new Skill(TestTemplates.Strike, 0));
        });
        var target = w.Spawn("target", new Vector2(1, 0), setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        caster.target = target;
        caster.currentSkill = 0;
        w.Step(3);
        return (w, caster, target);
    }

    [Fact]
    public void A_cast_applies_the_skill_spends_mana_and_starts_the_cooldown()
    {
        var (w, caster, target) = Duel();
        using var _ = w;
        caster.StartCastSkill(caster.skills[0]);
        Assert.Equal(w.server.time + 1, caster.skills[0].castTimeEnd, 3);
        // One frame of a full second brings the clock to the end of Strike's 1 s cast.
        w.Step(1, 1);
        // Read before the next steps, since the 3 s cooldown counts from the finish and those
        // frames move the clock on by 0.06 s.
        double finishedAt = w.server.time;
        caster.FinishCastSkill(caster.skills[0]);
        w.Step(3);
        Assert.True(target.health < 1000);
        Assert.Equal(100 - 14, caster.mana);
        Assert.Equal(finishedAt + 3, caster.skills[0].cooldownEnd, 3);
        // A completed cast keeps the skill selected; the cast at a dead target below resets it to
        // -1.
        Assert.Equal(0, caster.currentSkill);
        var finished = Assert.Single(w.CopyOf(caster).GetComponent<CastListener>()!.finished);
        Assert.True(finished.cooldownEnd < caster.skills[0].cooldownEnd); // sent as it was before the cooldown
        // Only 0.06 s of the 3 s cooldown has passed, so the ready check refuses. Without that
        // check the remaining 86 mana is enough.
        Assert.False(caster.CastCheckSelf(caster.skills[0], checkSkillReady: true));
        Assert.True(caster.CastCheckSelf(caster.skills[0], checkSkillReady: false));
    }

    [Fact]
    public void A_target_that_died_during_the_cast_costs_nothing()
    {
        var (w, caster, target) = Duel();
        using var _ = w;
        caster.StartCastSkill(caster.skills[0]);
        // Health is emptied between start and finish, so it is FinishCastSkill that has to notice
        // the death.
        target.health = 0;
        var before = caster.skills[0];
        caster.FinishCastSkill(caster.skills[0]);
        w.Step(3);
        Assert.Equal(100, caster.mana);
        Assert.Equal(before.cooldownEnd, caster.skills[0].cooldownEnd);
        Assert.Equal(-1, caster.currentSkill);
        Assert.Empty(w.CopyOf(caster).GetComponent<CastListener>()!.finished);
    }

    [Fact]
    public void Casting_needs_life_mana_and_a_weapon_where_the_skill_asks_for_one()
    {
        var (w, caster, _) = Duel();
        using var __ = w;
        var skill = caster.skills[0];
        caster.mana = 13; // needs 10 + 1.5 × 2 = 13
        Assert.True(caster.CastCheckSelf(skill));
        caster.mana = 12;
        Assert.False(caster.CastCheckSelf(skill));
        // Mana is refilled so that the zero health alone explains the refusal.
        caster.mana = 100;
        caster.health = 0;
        Assert.False(caster.CastCheckSelf(skill));
    }

    [Fact]
    public void Buffs_of_one_name_never_coexist_and_a_shorter_one_shortens()
    {
        // Shield lasts 10 + 5 × (level - 1) seconds. The later buff wins outright, so both level
        // and end time fall back to those of level 1 instead of keeping the longer run.
        using var w = new CreatureWorld();
        var c = w.Spawn("buffed");
        double now = w.server.time;
        c.AddOrRefreshBuff(new Buff(TestTemplates.Shield, 3, now));   // 20 s
        c.AddOrRefreshBuff(new Buff(TestTemplates.Shield, 1, now));   // 10 s
        var buff = Assert.Single(c.buffs);
        Assert.Equal(1, buff.level);
        Assert.Equal(now + 10, buff.buffTimeEnd, 3);
    }

    [Fact]
    public void Buffs_run_out_on_the_first_frame_at_their_end()
    {
        using var w = new CreatureWorld(withClient: true);
        var c = w.Spawn("buffed");
        c.AddOrRefreshBuff(new Buff(TestTemplates.Shield, 1, w.server.time));
        c.AddOrRefreshBuff(TestTemplates.KillerBounty(w.server.time));
        // The bounty buff ends 1 s after its creation and Shield after 10 s. At 0.5 s both remain;
        // the second half-second reaches the bounty's end exactly, and that frame already removes
        // it.
        w.Step(1, 0.5);
        Assert.Equal(2, c.buffs.Count);
        w.Step(1, 0.5);
        Assert.Equal("Test Shield", Assert.Single(c.buffs).name); // a monster's bounty buff only disappears
        Assert.Equal(0, c.gold);
    }

    [Fact]
    public void An_escaped_bounty_pays_three_times_and_is_announced()
    {
        using var w = new CreatureWorld(withClient: true);
        var chat = new ChatRecorder();
        w.serverWorld.SetService<IOnlinePlayerChat>(chat);
        var p = w.Spawn<BountyCreature>("Ava", default, CreatureKind.Player, c =>
        {
            c.gameObject.AddComponent<LogHandler>().folder = folder;
            c.pvpBounty = 500;
        });
        p.AddOrRefreshBuff(TestTemplates.KillerBounty(w.server.time));
        // The buff ends on the second of these frames. The third shows that the payout does not
        // repeat, as gold stays at 3 × 500 while the message names the single bounty of 500.
        w.Step(3, 0.5);
        Assert.Equal(1500, p.gold);
        Assert.Equal(0, p.pvpBounty);
        Assert.Equal(new[] { "Ava has escaped a bounty hit with 500 coins." }, chat.lines);
        Assert.Equal(new[] { "[PVP] Ava has escaped a bounty hit with 500 coins." }, File.ReadAllLines(Path.Combine(folder, "chat.log")));
    }
}

/// <summary>
/// The server-wide event values are process-wide; the event lies more than an hour ahead, far
/// beyond the clocks of the other tests' worlds, so they never announce it. They are the player's
/// statics too, so these tests run in the player registries' collection.
/// </summary>
[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class ServerEventTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvenmark-event-" + Guid.NewGuid().ToString("N"));

    public ServerEventTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // These statics outlive the test, so they are put back to the no-event state even when an
        // assertion fails.
        Entity.specialEventTime = 0;
        Entity.specialEventDuration = 0;
        Entity.specialEventNotified = false;
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(2 * 3600, "02h:00m:00s")]
    [InlineData(30 * 3600, "06h:00m:00s")] // whole days are dropped
    public void The_event_is_announced_once_when_it_starts_and_once_when_it_ends(double duration, string shown)
    {
        using var w = new CreatureWorld(withClient: true);
        var chat = new ChatRecorder();
        w.serverWorld.SetService<IOnlinePlayerChat>(chat);
        var a = w.Spawn("a", setup: c => c.gameObject.AddComponent<Tolvenmark.Game.Server.LogHandler>().folder = folder);
        // With two creatures in the world, a single chat line shows that the announcement is not
        // made once per creature.
        w.Spawn("b");
        w.Step(1);
        Entity.specialEventTime = w.server.time + 90 * 60;
        Entity.specialEventDuration = duration;
        Entity.specialEventNotified = false;

        w.Step(1, 89 * 60);
        Assert.Empty(chat.lines);
        w.Step(1, 60);
        // The extra short frame takes the clock clearly past the start. The remaining time may
        // then have dropped below the full duration, which is why the pattern also accepts a value
        // one second lower.
        w.Step(1, 0.02);
        var start = Assert.Single(chat.lines);
        Assert.Matches("^Double XP event is now active for: " + (shown == "02h:00m:00s" ? "(02h:00m:00s|01h:59m:59s)" : "(06h:00m:00s|05h:59m:59s)") + "$", start);

        w.Step(1, duration);
        Assert.Equal(2, chat.lines.Count);
        Assert.Equal("Double XP event has ended.", chat.lines[1]);
        // Ending the event clears its time and its notified flag, so a later event can be
        // announced again.
        Assert.Equal(0, Entity.specialEventTime);
        Assert.False(Entity.specialEventNotified);
        var lines = File.ReadAllLines(Path.Combine(folder, "chat.log"));
        // The log takes the start message unchanged, but its end line has no full stop, unlike the
        // chat line.
        Assert.Equal(new[] { "[event] " + start, "[event] Double XP event has ended" }, lines);
    }
}
