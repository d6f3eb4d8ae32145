/*
 * Checks what a kill, a death, an attribute point and a skill upgrade do to a player's numbers on
 * the server. Kill rewards run in a MonsterSim or, for parties, in a PlayerHarness with several
 * clients; attribute and skill commands go by name through a StateFixture. The tests set level,
 * health and points directly, trigger the damage, step or command, and then read the player's
 * fields. The skill templates and the server-wide event times are static, so they outlive a single
 * test.
 */
namespace Tolvenmark.Game.Tests.Stats;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using MonsterC = Tolvenmark.Game.World.Monster;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the templates
/// and event times used here are static.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class PlayerStatsCheckTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public PlayerStatsCheckTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// Declared before Advanced, whose initialiser reads it: static fields are set in the order
    /// they are written. Its first level asks for player level 5 and costs 2 accuracy.
    /// </summary>
    static readonly TargetDamageSkill Basic = Skill("Stats Check Basic", s => { s.maxLevel = 3; s.requiredLevel = new LevelBasedInt(5, 5); s.requiredSkillExperience = new LevelBasedLong(2, 1); });
    /// <summary>
    /// Its first level is refused while Basic is at level 1 and allowed once Basic is at level 2.
    /// </summary>
    static readonly TargetDamageSkill Advanced = Skill("Stats Check Advanced", s => { s.maxLevel = 2; s.predecessor = Basic; s.predecessorLevel = 2; });

    static TargetDamageSkill Skill(string name, Action<TargetDamageSkill> set)
    {
        var skill = new TargetDamageSkill();
        skill.SetName(name);
        set(skill);
        // A Skill entry is built from the name's hash and a level, so the template has to be
        // registered under that hash to be found.
        ScriptableSkill.dict[name.GetStableHashCode()] = skill;
        return skill;
    }

    // ---- the kill reward ----

    public static TheoryData<string, int> EventCases => new()
    {
        { "none", 1 },
        { "personal running", 2 },
        { "personal pending", 1 },
        { "personal ended", 1 },
        { "server-wide running", 2 },
        { "server-wide and personal running", 2 },
    };

    /// <summary>
    /// Two events running at once still pay double, not four times. A pending event starts 10 after
    /// now, and an ended one started 200 ago and lasted 100, so neither changes the reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void A_kill_pays_balanced_experience_doubled_while_an_event_runs(string events, int factor)
    {
        var sim = new MonsterSim(templates.library);
        try
        {
            var hero = sim.Player(Vector2.Zero);
            var slime = sim.Monster("Slime", new Vector2(1, 0));
            // Event start times count from above 0.
            sim.Run(3, slime);
            double now = sim.now;
            if (events.Contains("personal", StringComparison.Ordinal))
            {
                hero.playerEventDuration = 100;
                hero.playerEventTime = events.Contains("pending", StringComparison.Ordinal) ? now + 10 : events.Contains("ended", StringComparison.Ordinal) ? now - 200 : now - 1;
            }
            if (events.Contains("server-wide", StringComparison.Ordinal))
            {
                // These times belong to the type and not to this hero, so they stay set until the
                // finally block clears them.
                PlayerC.specialEventTime = now - 1;
                PlayerC.specialEventDuration = 100;
            }
            // With level 1 as the maximum and 100000 experience to fill, the reward cannot turn
            // into a level-up, so it can be read back from experience in full.
            hero.maxLevel = 1;
            hero._experienceMax = new LevelBasedLong(100000, 0);
            // One health point is left, so a single hit is the kill.
            slime.health = 1;
            hero.DealDamageAt(slime, 1000);
            // Worked out after the kill, which is sound because neither level has moved since the
            // reward was paid.
            long reward = PlayerC.BalanceExpReward(slime.rewardExperience, hero.level, slime.level);
            Assert.Equal(reward * factor, hero.experience);
            Assert.Equal(reward * factor, hero.experienceTotal);
        }
        finally
        {
            // A later test would otherwise start with the server-wide event still set.
            PlayerC.specialEventTime = 0;
            PlayerC.specialEventDuration = 0;
            PlayerC.specialEventNotified = false;
        }
    }

    [Fact]
    public void Killing_the_king_dragon_is_told_in_the_quick_chat_and_the_log()
    {
        var sim = new MonsterSim(templates.library);
        var feed = new ChatWindowFake();
        // Stands in for the chat window, so the announcement can be read from feed.
        sim.world.SetService<IChatFeed>(feed);
        var log = sim.world.CreateObject("Log").AddComponent<ChatLogFakeHandler>();
        var hero = sim.Player(Vector2.Zero);
        var dragon = sim.Monster("King Dragon", new Vector2(1, 0));
        sim.Step(0.05f, dragon);
        dragon.health = 1;
        hero.DealDamageAt(dragon, 1000000);
        // Single fails on a second line too, so the kill must be announced exactly once.
        var line = Assert.Single(feed.feed);
        Assert.Equal(("System", "(Info)", "Hero has just defeated the King Dragon, gg!"), (line.sender, line.identifier, line.message));
        // Contains compares whole lines here, so the log line must match exactly, prefix included.
        Assert.Contains("[BOSS] Hero has just defeated the King Dragon, gg!", log.Lines());
        log.Dispose();
    }

    /// <summary>The server log in a temporary folder.</summary>
    public sealed class ChatLogFakeHandler : Component, IDisposable
    {
        readonly string folder = Directory.CreateTempSubdirectory("tolvenmark-stats").FullName;
        /// <summary>
        /// Puts a real LogHandler on the same object and points it at the temporary folder, so
        /// Lines reads what the game itself wrote.
        /// </summary>
        public override void Awake() => gameObject.AddComponent<LogHandler>().folder = folder;
        public List<string> Lines()
        {
            var path = Path.Combine(folder, LogHandler.FileName);
            // Before the first write there is no file, which reads as no lines.
            return File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
        }
        public void Dispose()
        {
            // A folder that is still in use is left behind instead of failing the test.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    // ---- the party share ----

    static MonsterC HiddenMonster(PlayerHarness h, int level, long reward)
    {
        var go = h.serverWorld.CreateObject("Test Boar");
        // The object stays inactive until its identity, hiding and reward are in place, and is
        // switched on just before the spawn.
        go.SetActive(false);
        go.AddComponent<NetworkIdentity>().sceneId = 5000;
        // No client is shown the monster: the clients here know only players.
        go.AddComponent<NetworkProximityChecker>().forceHidden = true;
        var m = go.AddComponent<MonsterC>();
        m.rewardExperience = reward;
        go.SetActive(true);
        h.server.Spawn(go);
        m.level = level;
        // With 1 health the killer's first hit is enough.
        m.health = 1;
        return m;
    }

    /// <summary>
    /// The reward is 100, and three members get 41 each. The share of the first two stays 41 when
    /// the third is dead or 21 levels below, so it is not raised when one member goes without. A
    /// personal event of the killer doubles what each member receives, from 41 to 82, and not just
    /// the killer's own part.
    /// </summary>
    [Theory]
    // killer level, third member's level, third member alive, personal event of the killer -> share of the first two, of the third
    [InlineData(20, 20, true, false, 41, 41)]
    [InlineData(20, 20, false, false, 41, 0)]
    [InlineData(41, 20, true, false, 41, 0)]
    [InlineData(20, 20, true, true, 82, 82)]
    public void A_party_that_shares_splits_the_reward_among_the_members_in_proximity(
        int killerLevel, int thirdLevel, bool thirdAlive, bool personalEvent, long share, long thirdShare)
    {
        using var h = new PlayerHarness();
        h.now = 100;
        foreach (var n in new[] { "Ana", "Bo", "Cy" }) h.AddClient(n);
        var party = new Party { members = ["Ana", "Bo", "Cy"], shareExperience = true };
        var (ana, bo, cy) = (h.ServerPlayer("Ana"), h.ServerPlayer("Bo"), h.ServerPlayer("Cy"));
        // The high experience maximum keeps the shares from being used up by a level-up, so they
        // can be compared as plain experience.
        foreach (var p in new[] { ana, bo, cy })
        {
            p.party = party;
            p.maxLevel = 100;
            p._experienceMax = new LevelBasedLong(100000, 0);
        }
        ana.level = bo.level = killerLevel;
        cy.level = thirdLevel;
        if (!thirdAlive) cy.health = 0;
        if (personalEvent) (ana.playerEventTime, ana.playerEventDuration) = (h.now - 1, 100);

        // The boar takes the killer's level, so the 41 level row does not also bring in a level
        // gap between killer and monster.
        var boar = HiddenMonster(h, killerLevel, 100);
        ana.DealDamageAt(boar, 100000);
        Assert.Equal(0, boar.health);
        Assert.Equal((share, share, thirdShare), (ana.experience, bo.experience, cy.experience));
        Assert.Equal(share, bo.experienceTotal);
        // Experience is shared, but the kill itself counts for Ana alone, who dealt the damage.
        Assert.Equal((1L, 0L), (ana.mobKills, bo.mobKills));
    }

    // ---- the death step ----

    [Theory]
    // level, gold -> gold left, message
    [InlineData(100, 1000, 1000, "")]
    [InlineData(101, 1000, 800, " and 200 coins.")]
    [InlineData(101, 0, 0, " and 0 coins.")]
    public void Above_level_100_a_death_no_player_caused_also_costs_a_fifth_of_the_gold(int level, long gold, long left, string coins)
    {
        using var h = new PlayerHarness();
        var client = h.AddClient("Ana");
        var ana = h.ServerPlayer("Ana");
        // An object template wires the chat before the player wakes; the harness adds it later.
        ana.chat = ana.GetComponent<Chat>();
        ana.level = level;
        ana._experienceMax = new LevelBasedLong(1000, 0);
        // Five percent of the maximum, with halves rounded to even: 1000 gives 50. Ana therefore
        // starts with 80 and must end with 30.
        long loss = (long)MathF.Round(0.05f * ana.experienceMax, MidpointRounding.ToEven);
        ana._experience = loss + 30;
        ana.gold = gold;
        // Health is set to zero with no attacker involved, which makes this a death no player
        // caused; the pump then lets the server move her to the dead state.
        ana.health = 0;
        h.Pump();
        Assert.Equal(PlayerC.Dead, ana.state);
        // Level 100 itself keeps all its gold. At 101 a fifth of 1000 is taken, which leaves 800,
        // and a player without gold is still told of 0 coins.
        Assert.Equal(left, ana.gold);
        Assert.Equal("You died and lost " + loss + " XP." + coins, h.WindowOf(client).lines[^1].message.message);
        Assert.Equal(30, ana.experience);
    }

    // ---- attribute points and skill upgrades ----

    public static TheoryData<string, Func<PlayerC, long>> Attributes => new()
    {
        { "CmdIncreaseDamage", p => p.damageDb },
        { "CmdIncreaseDefense", p => p.defenseDb },
        { "CmdIncreaseAccuracy", p => p.accuracy },
        { "CmdIncreaseStamina", p => p.stamina },
        { "CmdIncreaseEnergy", p => p.energy },
        { "CmdIncreaseBlockRange", p => p.blockRange },
    };

    /// <summary>
    /// Level 2 gives two points, so two commands bring the value to 2 and a third finds nothing to
    /// spend. Level 3 would allow one more, so the last refusal comes from the zero health.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attributes))]
    public void A_point_is_spent_only_while_alive_and_with_points_left(string command, Func<PlayerC, long> value)
    {
        using var f = new StateFixture();
        var p = f.ana;
        p.level = 2;
        f.Command(command);
        f.Command(command);
        Assert.Equal(2, value(p));
        Assert.Equal(0, p.AttributesSpendable());
        f.Command(command);
        Assert.Equal(2, value(p));

        p.level = 3;
        p.health = 0;
        f.Command(command);
        Assert.Equal(2, value(p));
    }

    /// <summary>
    /// From 499 the first command reaches 500 and the second must change nothing. Level 1000 leaves
    /// points to spend, so it is the cap that stops the second one and not a lack of points.
    /// </summary>
    [Theory]
    [InlineData("CmdIncreaseAccuracy")]
    [InlineData("CmdIncreaseBlockRange")]
    public void Accuracy_and_block_stop_at_500(string command)
    {
        using var f = new StateFixture();
        var p = f.ana;
        p.level = 1000;
        if (command == "CmdIncreaseAccuracy") p.accuracy = 499;
        else p.blockRange = 499;
        f.Command(command);
        f.Command(command);
        Assert.Equal(500, command == "CmdIncreaseAccuracy" ? p.accuracy : p.blockRange);
    }

    /// <summary>
    /// The refused rows each break one condition: a state that forbids it, index 2 or -1 in a list
    /// of two, player level 4 where 5 is needed, 1 accuracy where 2 is the price, Basic already at
    /// its maximum of 3, and Advanced with Basic still at 1. High level and accuracy in the last
    /// rows rule out a refusal for those reasons.
    /// </summary>
    [Theory]
    // state, skill index, player level, accuracy, basic's level, advanced's level -> upgraded
    [InlineData("IDLE", 0, 5, 2, 0, 0, true)]
    [InlineData("CASTING", 0, 5, 2, 0, 0, true)]
    [InlineData("DEAD", 0, 5, 2, 0, 0, false)]
    [InlineData("TRADING", 0, 5, 2, 0, 0, false)]
    [InlineData("IDLE", 2, 5, 2, 0, 0, false)]
    [InlineData("IDLE", -1, 5, 2, 0, 0, false)]
    [InlineData("IDLE", 0, 4, 2, 0, 0, false)]
    [InlineData("IDLE", 0, 5, 1, 0, 0, false)]
    [InlineData("IDLE", 0, 100, 100, 3, 0, false)]
    [InlineData("IDLE", 1, 100, 100, 1, 0, false)]
    [InlineData("IDLE", 1, 100, 100, 2, 0, true)]
    public void A_skill_upgrade_is_paid_from_accuracy_and_needs_level_points_and_predecessor(
        string state, int index, int level, long accuracy, int basicLevel, int advancedLevel, bool upgraded)
    {
        using var f = new StateFixture();
        var p = f.ana;
        // The list is rebuilt so that index 0 is Basic and index 1 is Advanced, as the rows
        // assume.
        p.skills.Clear();
        p.skills.Add(new Skill { hash = Basic.name.GetStableHashCode(), level = basicLevel });
        p.skills.Add(new Skill { hash = Advanced.name.GetStableHashCode(), level = advancedLevel });
        p.state = state;
        p.level = level;
        p.accuracy = accuracy;
        var before = p.skills.ToList();
        // Read before the command, because the price depends on the skill's level and the upgrade
        // raises it. An index outside the list gets 0, which goes unused since those rows end in a
        // refusal.
        long cost = index is 0 or 1 ? p.skills[index].upgradeRequiredSkillExperience : 0;

        f.Command("CmdUpgradeSkill", index);
        if (!upgraded)
        {
            // A refusal must leave the skills as well as the accuracy untouched, so nothing is
            // paid for an upgrade that did not happen.
            Assert.Equal(before, p.skills.ToList());
            Assert.Equal(accuracy, p.accuracy);
            return;
        }
        Assert.Equal(before[index].level + 1, p.skills[index].level);
        Assert.Equal(accuracy - cost, p.accuracy);
    }
}
