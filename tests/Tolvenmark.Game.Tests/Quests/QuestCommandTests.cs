/*
 * Checks how the server accepts, advances and completes quests. Tests build an NpcWorld with Ana
 * idle and targeting an NPC that offers AllQuests, change one thing, send CmdAcceptQuest or
 * CmdCompleteQuest with an index into the NPC's list, and read Ana's quests, inventory, gold and
 * experience. Progress lives in field0 of the quest record, raised here by the kill and location
 * hooks or preset by Take. Refusals are silent, so they are proven by state that has not changed.
 */
namespace Tolvenmark.Game.Tests.Quests;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using static Tolvenmark.Game.Tests.Store.ShopTemplates;

[Collection(PlayerRegistries.Name)]
public class QuestCommandTests
{
    /// <summary>
    /// The commands take a position in the NPC's own list, so this index is right only while the
    /// NPC offers AllQuests. Tests that swap the list send 0 instead. A quest outside the array
    /// gives -1.
    /// </summary>
    static int Index(ScriptableQuest q) => Array.IndexOf(AllQuests, q);

    /// <summary>
    /// Puts the record straight into Ana's list and so skips the accept rules for level,
    /// predecessor and range. Tests can thereby start from states that the command would refuse.
    /// </summary>
    static void Take(NpcWorld f, ScriptableQuest q, int field0 = 0, bool completed = false) =>
        f.ana.quests.Add(new Quest(q) { field0 = field0, completed = completed });

    [Fact]
    public void Accepting_appends_a_fresh_record()
    {
        using var f = new NpcWorld();
        f.Command("CmdAcceptQuest", Index(Wolves));
        var q = Assert.Single(f.ana.quests);
        Assert.Equal((Wolves.name, 0, false), (q.name, q.field0, q.completed));
    }

    /// <summary>
    /// Each row spoils one condition of a request that would otherwise pass. AllQuests.Length is
    /// the first index past the end, and a gap of 3.01 lies just beyond the limit of 3 that the
    /// next test accepts. A predecessor that is merely active does not unlock its successor.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, int> AcceptRefusals => new()
    {
        { "not idle", f => f.ana.state = Tolvenmark.Game.Player.Player.Moving, Index(Wolves) },
        { "no target", f => f.ana.target = null, Index(Wolves) },
        { "dead target", f => f.npc.health = 0, Index(Wolves) },
        { "target is no npc", f => f.ana.target = f.ana, Index(Wolves) },
        { "index below", f => { }, -1 },
        { "index past the end", f => { }, AllQuests.Length },
        { "level too low", f => { }, Index(Veteran) },
        { "beyond interaction range + 2", f => f.Gap(3.01f), Index(Wolves) },
        { "already active", f => Take(f, Wolves), Index(Wolves) },
        { "already completed", f => Take(f, Wolves, 3, true), Index(Wolves) },
        { "predecessor only active", f => Take(f, Wolves), Index(Second) },
        { "predecessor not taken", f => { }, Index(Second) },
    };

    [Theory, MemberData(nameof(AcceptRefusals))]
    public void Accept_refusals_change_nothing(string name, Action<NpcWorld> arrange, int index)
    {
        _ = name;
        using var f = new NpcWorld();
        arrange(f);
        // Counted after the arrangement, because some rows add a record of their own.
        int before = f.ana.quests.Count;
        f.Command("CmdAcceptQuest", index);
        Assert.Equal(before, f.ana.quests.Count);
    }

    [Fact]
    public void Accepting_works_at_exactly_interaction_range_plus_two_and_after_the_predecessor()
    {
        using var f = new NpcWorld();
        // Second opens only when Wolves is completed, so the record is added as finished with its
        // three kills.
        Take(f, Wolves, 3, true);
        f.Gap(3);
        f.Command("CmdAcceptQuest", Index(Second));
        Assert.True(f.ana.HasActiveQuest(Second.name));
    }

    [Fact]
    public void Ten_active_quests_block_an_eleventh_until_one_is_completed()
    {
        using var f = new NpcWorld();
        // The ten quests are placed directly, as the NPC does not offer them, and they fill the
        // limit of active quests.
        for (int i = 0; i < 10; i++) Take(f, Places[i]);
        f.Command("CmdAcceptQuest", Index(Cave));
        Assert.False(f.ana.HasActiveQuest(Cave.name));

        // The list is narrowed so that index 0 means the first place quest, then set back to
        // AllQuests so that Index(Cave) fits again.
        f.npc.quests = [Places[0]];
        var first = f.ana.quests[0];
        // A progress of 1 fulfils a place quest, and the changed record is put back at its
        // position so that the server sees it.
        first.field0 = 1;
        f.ana.quests[0] = first;
        f.Command("CmdCompleteQuest", 0, 0);
        Assert.True(f.ana.HasCompletedQuest(Places[0].name));

        f.npc.quests = AllQuests;
        f.Command("CmdAcceptQuest", Index(Cave));
        // Completed quests stay in the list but do not count towards the limit: with one of ten
        // done, nine are active and there is room for Cave.
        Assert.True(f.ana.HasActiveQuest(Cave.name));
    }

    [Fact]
    public void Completing_pays_gold_and_experience_and_keeps_the_progress()
    {
        using var f = new NpcWorld();
        Take(f, Wolves, 3);
        f.ana.gold = 10;
        long total = f.ana.experienceTotal;
        f.Command("CmdCompleteQuest", Index(Wolves), 7); // no reward items: the index is not looked at
        var q = f.ana.quests[0];
        Assert.True(q.completed);
        Assert.Equal(3, q.field0);
        // The 10 coins held before plus a reward of 50.
        Assert.Equal(60, f.ana.gold);
        Assert.Equal(total + 1, f.ana.experienceTotal);
    }

    [Fact]
    public void Reward_experience_across_two_thresholds_levels_up_twice()
    {
        using var f = new NpcWorld();
        // The reward is exactly what levels 10 and 11 require together, so the level must end at
        // 12 with nothing left over. Stopping after one level-up would show 11.
        long reward = f.ana._experienceMax.Get(10) + f.ana._experienceMax.Get(11);
        Wolves.rewardExperience = reward;
        try
        {
            Take(f, Wolves, 3);
            f.Command("CmdCompleteQuest", Index(Wolves), 0);
            Assert.Equal(12, f.ana.level);
            Assert.Equal(0, f.ana.experience);
        }
        finally
        {
            // Wolves is a shared template, and the test that expects one point of experience
            // depends on this value being put back.
            Wolves.rewardExperience = 1;
        }
    }

    [Fact]
    public void A_gather_quest_takes_its_items_and_gives_the_chosen_reward()
    {
        using var f = new NpcWorld();
        // The five herbs needed are spread over two stacks of 4 and 2, so taking them has to reach
        // across slots.
        f.Give(Herb, 4, 0);
        f.Give(Herb, 2, 1);
        Take(f, Herbs);
        f.Command("CmdCompleteQuest", Index(Herbs), 1);
        Assert.True(f.ana.HasCompletedQuest(Herbs.name));
        // six herbs less five taken plus three given
        Assert.Equal(4, f.ana.InventoryCount(new Item(Herb)));
        Assert.Equal(0, f.ana.InventoryCount(new Item(Sword)));
    }

    /// <summary>
    /// These rows start from a quest that is ready to hand in. The gap of 3, good enough for
    /// accepting, is too far for completing. In the last row the herbs in slot 0 and relics in
    /// slots 1 to 14 leave no slot empty, and the completion is refused although reward 1 was
    /// chosen.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, int, int> CompleteRefusals => new()
    {
        { "not idle", f => f.ana.state = Tolvenmark.Game.Player.Player.Casting, Index(Herbs), 0 },
        { "dead target", f => f.npc.health = 0, Index(Herbs), 0 },
        { "index past the end", f => { }, AllQuests.Length, 0 },
        { "at interaction range + 2", f => f.Gap(3), Index(Herbs), 0 },
        { "not taken", f => f.ana.quests.Clear(), Index(Herbs), 0 },
        { "already completed", f => f.ana.quests[0] = new Quest(Herbs) { completed = true }, Index(Herbs), 0 },
        { "not fulfilled", f => f.ana.inventory[0] = new ItemSlot(new Item(Herb), 1), Index(Herbs), 0 },
        { "reward index equal to the count", f => { }, Index(Herbs), 2 },
        { "negative reward index", f => { }, Index(Herbs), -1 },
        { "first reward does not fit", f => { for (int i = 1; i < 15; i++) f.Give(Relic, 5, i); }, Index(Herbs), 1 },
    };

    [Theory, MemberData(nameof(CompleteRefusals))]
    public void Complete_refusals_change_nothing(string name, Action<NpcWorld> arrange, int index, int reward)
    {
        _ = name;
        using var f = new NpcWorld();
        Take(f, Herbs);
        // The herbs and the record come before the arrangement, because some rows overwrite slot 0
        // or the first record.
        f.Give(Herb, 10, 0);
        arrange(f);
        // ToArray takes copies. Holding the live lists would compare them with themselves and pass
        // whatever the command did.
        var before = (f.ana.quests.ToArray(), f.ana.inventory.ToArray(), f.ana.gold, f.ana.experienceTotal);
        f.Command("CmdCompleteQuest", index, reward);
        Assert.Equal(before.Item1, f.ana.quests.ToArray());
        Assert.Equal(before.Item2, f.ana.inventory.ToArray());
        Assert.Equal((before.gold, before.experienceTotal), (f.ana.gold, f.ana.experienceTotal));
    }

    [Fact]
    public void Completing_works_at_interaction_range_plus_one_without_a_level_check()
    {
        using var f = new NpcWorld();
        // Level 1 is too low to accept this quest, yet handing it in must work, since the level
        // matters only on accepting.
        f.ana.level = 1;
        f.npc.quests = [Veteran];
        Take(f, Veteran, 1);
        f.Gap(2);
        f.Command("CmdCompleteQuest", 0, 0);
        Assert.True(f.ana.HasCompletedQuest(Veteran.name));
    }

    [Fact]
    public void A_chosen_reward_that_does_not_fit_refuses_the_completion_and_loses_nothing()
    {
        using var f = new NpcWorld();
        // The first reward (herbs) fits onto the stack; the chosen sword finds no empty slot.
        f.Give(Herb, 5, 0);
        // Fifteen slots are now taken, so only an item that stacks onto the herbs can still be
        // received.
        for (int i = 1; i < 15; i++) f.Give(Relic, 5, i);
        Take(f, Choice, 1);
        f.Command("CmdCompleteQuest", Index(Choice), 1);
        Assert.False(f.ana.HasCompletedQuest(Choice.name));
        Assert.Equal(0, f.ana.gold);
        Assert.Equal(5, f.ana.InventoryCount(new Item(Herb)));

        // The reward that fits completes it.
        f.Command("CmdCompleteQuest", Index(Choice), 0);
        Assert.True(f.ana.HasCompletedQuest(Choice.name));
        Assert.Equal(5, f.ana.gold);
        // Five herbs plus three as reward make 8. Choice does not take any herbs, unlike the
        // gather quest.
        Assert.Equal(8, f.ana.InventoryCount(new Item(Herb)));
    }

    [Fact]
    public void Kills_count_up_to_the_amount_for_the_named_monster_only()
    {
        using var f = new NpcWorld();
        Take(f, Wolves);
        Take(f, Cave, 0, true);
        // Kills are matched by the object's name, so the names given here decide which quest
        // advances.
        var wolf = f.world.CreateObject("Wolf").AddComponent<Tolvenmark.Game.Tests.Creatures.TestCreature>();
        var bear = f.world.CreateObject("Bear").AddComponent<Tolvenmark.Game.Tests.Creatures.TestCreature>();
        f.ana.QuestsOnKilled(bear);
        Assert.Equal(0, f.ana.quests[0].field0);
        // Four kills against a requirement of three show that the counter stops at 3.
        for (int i = 0; i < 4; i++) f.ana.QuestsOnKilled(wolf);
        Assert.Equal(3, f.ana.quests[0].field0);
        Assert.True(f.ana.CanCompleteQuest(Wolves.name));
    }

    [Fact]
    public void Places_advance_only_unfinished_quests_named_like_the_area_and_stay_reached()
    {
        using var f = new NpcWorld();
        Take(f, Cave);
        Take(f, Second, 0, true);
        // The area's object name must equal the quest's name for a visit to count.
        var cave = f.world.CreateObject(Cave.name).AddComponent<BoxCollider2D>();
        var second = f.world.CreateObject(Second.name).AddComponent<BoxCollider2D>();
        var elsewhere = f.world.CreateObject("Elsewhere").AddComponent<BoxCollider2D>();
        f.ana.QuestsOnLocation(elsewhere);
        Assert.False(f.ana.quests[0].IsFulfilled(f.ana));
        f.ana.QuestsOnLocation(cave);
        // The second visit must not push the progress past 1, and the visit to Second must leave a
        // completed record at 0.
        f.ana.QuestsOnLocation(cave);
        f.ana.QuestsOnLocation(second);
        Assert.Equal(1, f.ana.quests[0].field0);
        Assert.Equal(0, f.ana.quests[1].field0);
        Assert.True(f.ana.CanCompleteQuest(Cave.name));
    }

    [Fact]
    public void The_server_hooks_only_warn_where_no_server_runs()
    {
        // A bare world instead of an NpcWorld means that no server is running, which is the case
        // under test.
        var world = new World(new GameRandom(1));
        var p = world.CreateObject("Solo").AddComponent<Tolvenmark.Game.Player.Player>();
        p.quests.Add(new Quest(Cave));
        // The capture has to begin before the hook is called, or the warning would be missed.
        using var logged = Log.CaptureThisThread();
        p.QuestsOnLocation(world.CreateObject(Cave.name).AddComponent<BoxCollider2D>());
        Assert.Equal(0, p.quests[0].field0);
        Assert.Contains(logged.Entries, e => e.Message.StartsWith("[Server] function 'System.Void Player::QuestsOnLocation", StringComparison.Ordinal));
    }
}
