/*
 * Checks the guild commands against the server's copies of the players: invitations, ranks,
 * notices, founding and dissolving, and the online marks. A test spawns players, seeds a guild
 * with SocialFixture.Guild, issues a command and asserts straight away, since the command has
 * taken effect when the call returns. Time stands still unless a test moves f.now, so waits can be
 * compared exactly. Tests that change stored guilds use the database attributes and compare table
 * rows as well as the players' fields.
 */
namespace Tolvenmark.Game.Tests.Guild;

using System.Numerics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;
using static Tolvenmark.Game.Data.GuildRank;

/// <summary>
/// Covers both halves of an invitation: sending it, which needs rank, reach, room and an elapsed
/// wait, and answering it, which checks the inviter and the guild again.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildInvitationTests
{
    /// <summary>
    /// Each entry breaks one condition of an invitation that would otherwise succeed. The arrange
    /// step runs after Ana became vice of Oak and targeted Bo, so it only has to spoil that state.
    /// The guild of 50 is one general plus 49 generated members. The last entry puts Bo 11.01 from
    /// Ana, just past the 11 that is still accepted.
    /// </summary>
    public static TheoryData<string, Action<SocialFixture, PlayerC, PlayerC>> Refusals => new()
    {
        { "no target", (f, a, b) => a.target = null },
        { "target is not a player", (f, a, b) => a.target = f.manager },
        { "inviter in no guild", (f, a, b) => { a.guildName = ""; } },
        { "target already in a guild", (f, a, b) => { b.guildName = "Elm"; b.guild = new Guild { members = [new GuildMember("Bo", 1, true, General)] }; } },
        { "inviter is a plain member", (f, a, b) => f.Guild("Oak", ("Ana", Member), ("Zed", General)) },
        { "guild of 50", (f, a, b) => f.Guild("Oak", [("Ana", General), .. Enumerable.Range(0, 49).Select(i => ("M" + i, Member))]) },
        { "within the wait of an earlier invitation", (f, a, b) => a.nextRiskyActionTime = f.now + 0.5 },
        { "beyond interaction range + 10", (f, a, b) => b.transform.position = new Vector2(11.01f, 0) },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Invitation_refusals_leave_everything_as_it_was(string name, Action<SocialFixture, PlayerC, PlayerC> arrange)
    {
        // The text only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo", 5));
        f.Guild("Oak", ("Ana", Vice));
        a.target = b;
        arrange(f, a, b);
        // Read after arrange, because one case sets this limit itself. An unchanged value at the
        // end shows that a refused invitation starts no new wait.
        double limit = a.nextRiskyActionTime;
        f.Command(a, "CmdGuildInviteTarget");
        Assert.Equal("", b.guildInviteFrom);
        Assert.Equal(limit, a.nextRiskyActionTime);
    }

    [Fact]
    public void A_vice_invites_a_target_within_reach_and_waits_ten_seconds()
    {
        using var f = new SocialFixture();
        // Bo stands exactly at the edge: 11 is accepted here, while 11.01 is refused above.
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo", 11));
        f.Guild("Oak", ("Ana", Vice));
        a.target = b;
        f.Command(a, "CmdGuildInviteTarget");
        Assert.Equal("Ana", b.guildInviteFrom);
        // The clock stands at 100, so the next invitation is allowed from 110.
        Assert.Equal(f.now + 10, a.nextRiskyActionTime);
        Assert.Contains("Ana invited Bo to guild", f.LogLines());

        // a second invitation within the ten seconds is held back
        var cy = f.Spawn("Cy", 2);
        a.target = cy;
        // At 109.9 the wait still has 0.1 s to run. Cy is only 2 away and in no guild, so nothing
        // but the wait can refuse him.
        f.now += 9.9;
        f.Command(a, "CmdGuildInviteTarget");
        Assert.Equal("", cy.guildInviteFrom);
    }

    [Fact]
    public void Declining_clears_the_invitation()
    {
        using var f = new SocialFixture();
        var b = f.Spawn("Bo");
        b.guildInviteFrom = "Ana";
        f.Command(b, "CmdGuildInviteDecline");
        Assert.Equal("", b.guildInviteFrom);
    }

    /// <summary>
    /// Accepting writes the membership to the database, so this test needs a real one, unlike the
    /// tests for inviting and declining.
    /// </summary>
    [GuildDatabaseFact]
    public void Accepting_adds_a_member_that_every_online_member_sees_and_stores_the_membership()
    {
        using var f = new SocialFixture(withDatabase: true);
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        // Gone is never spawned, so he is an offline member: he must survive the change in the
        // stored rows although no player object holds his copy.
        f.Guild("Oak", ("Ana", General), ("Cy", Member), ("Gone", Member));
        // Differs from the 20 that Spawn gives, which proves that the new entry takes the player's
        // current level.
        b.level = 7;
        b.guildInviteFrom = "Ana";
        f.Command(b, "CmdGuildInviteAccept");

        Assert.Equal("", b.guildInviteFrom);
        Assert.Equal("Oak", b.guildName);
        Assert.True(b.InGuild());
        // The newcomer is appended last, marked online and with the lowest rank.
        Assert.Equal(new GuildMember("Bo", 7, true, Member), b.guild.members![^1]);
        // one record shared by the online members
        Assert.Same(b.guild.members, a.guild.members);
        Assert.Same(b.guild.members, c.guild.members);
        // Rows read as character, guild and rank number: 2 is General, 1 is Vice and 0 is Member.
        Assert.Equal(["Ana|Oak|2", "Bo|Oak|0", "Cy|Oak|0", "Gone|Oak|0"], f.testDb!.Members());
        Assert.Contains("Ana added Bo to guild: Oak", f.LogLines());
    }

    /// <summary>
    /// Between invitation and answer the situation can change, so each entry alters it after Bo was
    /// invited. Refilling Oak goes through f.Guild, which also rewrites the stored guild.
    /// </summary>
    public static TheoryData<string, Action<SocialFixture, PlayerC, PlayerC>> AcceptWithoutEffect => new()
    {
        { "inviter offline", (f, a, b) => b.guildInviteFrom = "Nobody" },
        { "guild filled up meanwhile", (f, a, b) => f.Guild("Oak", [("Ana", General), .. Enumerable.Range(0, 49).Select(i => ("M" + i, Member))]) },
        { "inviter left his guild", (f, a, b) => a.guildName = "" },
        { "accepting player already in a guild", (f, a, b) => { b.guildName = "Elm"; b.guild = new Guild { members = [new GuildMember("Bo", 1, true, General)] }; } },
    };

    [GuildDatabaseTheory, MemberData(nameof(AcceptWithoutEffect))]
    public void An_acceptance_that_no_longer_holds_only_clears_the_invitation(string name, Action<SocialFixture, PlayerC, PlayerC> arrange)
    {
        _ = name;
        using var f = new SocialFixture(withDatabase: true);
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        f.Guild("Oak", ("Ana", General));
        b.guildInviteFrom = "Ana";
        arrange(f, a, b);
        // Both snapshots are taken after arrange, since a case may already have moved Bo to Elm or
        // stored 50 members. What is compared is the effect of the command alone.
        string before = b.guildName;
        var rows = f.testDb!.Members();
        f.Command(b, "CmdGuildInviteAccept");
        Assert.Equal("", b.guildInviteFrom);
        Assert.Equal(before, b.guildName);
        Assert.Equal(rows, f.testDb.Members());
    }
}

/// <summary>
/// Covers what one member may do to another, and leaving. Results are checked in the shared member
/// array and in the stored rows, because a change must land in both.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildRankTests
{
    [GuildDatabaseTheory]
    [InlineData("CmdGuildPromote", "Cy", General, Member, Vice, "promoted")]
    [InlineData("CmdGuildDemote", "Cy", General, Vice, Member, "demoted")]
    public void The_general_promotes_and_demotes_and_the_rank_is_stored(string command, string member, GuildRank own, GuildRank from, GuildRank to, string verb)
    {
        using var f = new SocialFixture(withDatabase: true);
        var (a, c) = (f.Spawn("Ana"), f.Spawn("Cy"));
        f.Guild("Oak", ("Ana", own), (member, from));
        f.Command(a, command, member);
        // Index 1 is Cy, since Guild keeps the order in which the members are listed and a change
        // of rank does not move him.
        Assert.Equal(to, c.guild.members![1].rank);
        // Both players must hold the very same array; equal copies would fail here.
        Assert.Same(a.guild.members, c.guild.members);
        // Ana is General in both cases, so her row stays at 2. Cy's ends in 1 after the promotion
        // and in 0 after the demotion.
        Assert.Equal(["Ana|Oak|2", "Cy|Oak|" + (int)to], f.testDb!.Members());
        Assert.Contains("Ana " + verb + " Cy in guild: Oak", f.LogLines());
    }

    /// <summary>
    /// The cases bound each rule from outside: promotion works only for a general on a plain
    /// member, demotion only for a general on a vice, and a kick needs a target of lower rank and a
    /// kicker who is at least vice.
    /// </summary>
    [GuildDatabaseTheory]
    [InlineData("CmdGuildPromote", Vice, Member, "a vice promotes nobody")]
    [InlineData("CmdGuildPromote", General, Vice, "a vice never becomes general")]
    [InlineData("CmdGuildDemote", General, Member, "a member is not demoted")]
    [InlineData("CmdGuildDemote", Vice, Vice, "only the general demotes")]
    [InlineData("CmdGuildKick", Vice, Vice, "a vice does not kick a vice")]
    [InlineData("CmdGuildKick", Member, Member, "a member kicks nobody")]
    [InlineData("CmdGuildKick", Vice, General, "nobody kicks the general")]
    public void Rank_refusals_change_nothing(string command, GuildRank own, GuildRank other, string why)
    {
        _ = why;
        using var f = new SocialFixture(withDatabase: true);
        var (a, c) = (f.Spawn("Ana"), f.Spawn("Cy"));
        f.Guild("Oak", ("Ana", own), ("Cy", other));
        // Taken after seeding, so that an unwanted write of any kind shows up as a difference.
        var rows = f.testDb!.Members();
        f.Command(a, command, "Cy");
        Assert.Equal([own, other], c.guild.members!.Select(m => m.rank));
        Assert.Equal("Oak", c.guildName);
        Assert.Equal(rows, f.testDb.Members());
    }

    [GuildDatabaseFact]
    public void Nobody_acts_on_himself_or_on_a_name_outside_the_guild()
    {
        using var f = new SocialFixture(withDatabase: true);
        var a = f.Spawn("Ana");
        // Cy stays offline and only makes the guild one in which a general could act on someone.
        f.Guild("Oak", ("Ana", General), ("Cy", Member));
        var rows = f.testDb!.Members();
        foreach (var command in new[] { "CmdGuildKick", "CmdGuildPromote", "CmdGuildDemote" })
        {
            f.Command(a, command, "Ana");
            f.Command(a, command, "Stranger");
            // The cast matters: a bare null would be passed as the whole params array, not as one
            // argument that is null.
            f.Command(a, command, (string?)null);
        }
        Assert.Equal(rows, f.testDb.Members());
        Assert.Equal(2, a.guild.members!.Length);
    }

    [GuildDatabaseFact]
    public void A_kicked_member_online_loses_the_guild_at_once_and_the_others_keep_it()
    {
        using var f = new SocialFixture(withDatabase: true);
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        // Ana is only vice, which is enough to kick plain members. Dee is not spawned and so
        // exists only in the member list and in the database.
        f.Guild("Oak", ("Ana", Vice), ("Bo", Member), ("Cy", Member), ("Dee", Member));
        f.Command(a, "CmdGuildKick", "Bo");
        // This runs at the same clock value as the kick before it, so kicks are not held back by a
        // wait.
        f.Command(a, "CmdGuildKick", "Dee"); // offline: he simply no longer loads the guild

        Assert.Equal("", b.guildName);
        Assert.Null(b.guild.members);
        Assert.False(b.InGuild());
        // Cy must see both kicks, the online and the offline one, although he took no part in
        // either.
        Assert.Equal(["Ana", "Cy"], c.guild.members!.Select(m => m.name));
        Assert.Same(a.guild.members, c.guild.members);
        Assert.Equal(["Ana|Oak|1", "Cy|Oak|0"], f.testDb!.Members());
        Assert.Contains("Ana kicked Bo from guild: Oak", f.LogLines());
    }

    [GuildDatabaseFact]
    public void A_member_leaves_but_the_general_cannot()
    {
        using var f = new SocialFixture(withDatabase: true);
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        f.Guild("Oak", ("Ana", General), ("Bo", Vice));
        // The guild has a second member and even a vice, yet the general stays in; his way out is
        // dissolving the guild once he is alone.
        f.Command(a, "CmdLeaveGuild");
        Assert.Equal("Oak", a.guildName);

        f.Command(b, "CmdLeaveGuild");
        Assert.Equal("", b.guildName);
        Assert.Null(b.guild.members);
        Assert.Equal(["Ana"], a.guild.members!.Select(m => m.name));
        Assert.Equal(["Ana|Oak|2"], f.testDb!.Members());
    }
}

/// <summary>
/// Covers who may set the notice, how long it may be and how often it may change.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildNoticeTests
{
    /// <summary>
    /// The length limit is exclusive: 99 passes and 100 fails even for a general. An empty notice
    /// is accepted, while a plain member is refused at any length.
    /// </summary>
    [GuildDatabaseTheory]
    [InlineData(99, Vice, true)]
    [InlineData(100, General, false)]
    [InlineData(0, General, true)]
    [InlineData(10, Member, false)]
    public void A_notice_shorter_than_100_from_a_vice_or_general_is_spread_and_stored(int length, GuildRank rank, bool accepted)
    {
        using var f = new SocialFixture(withDatabase: true);
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        // Whoever is not under test takes the other role, so the guild has one general in each
        // case.
        f.Guild("Oak", ("Ana", rank), ("Bo", rank == General ? Member : General));
        string notice = new('n', length);
        f.Command(a, "CmdSetGuildNotice", notice);
        Assert.Equal(accepted ? notice : "", b.guild.notice);
        Assert.Equal([accepted ? "Oak|" + notice : "Oak|"], f.testDb!.Guilds());
        // For length 0 the text is empty whether or not the command was accepted, so only this
        // limit tells the two apart: 105 when accepted, 0 when refused.
        Assert.Equal(accepted ? f.now + 5 : 0, a.nextRiskyActionTime);
    }

    [GuildDatabaseFact]
    public void A_second_notice_within_five_seconds_is_refused_and_a_null_text_never_lands()
    {
        using var f = new SocialFixture(withDatabase: true);
        var a = f.Spawn("Ana");
        f.Guild("Oak", ("Ana", General));
        f.Command(a, "CmdSetGuildNotice", "first");
        // The first notice was set at 100 and blocks until 105; at 104.9 the second must be
        // refused.
        f.now += 4.9;
        f.Command(a, "CmdSetGuildNotice", "second");
        Assert.Equal("first", a.guild.notice);
        // The clock now reaches the end of the wait, so the null text is refused for being null
        // and not for coming early.
        f.now += 0.1;
        f.Command(a, "CmdSetGuildNotice", (string?)null);
        Assert.Equal(["Oak|first"], f.testDb!.Guilds());
        // Accepted at the same clock value as the null attempt, which shows that the refused null
        // started no wait of its own.
        f.Command(a, "CmdSetGuildNotice", "third");
        Assert.Equal(["Oak|third"], f.testDb.Guilds());
        Assert.Contains("Ana changed guild notice to: third", f.LogLines());
    }
}

/// <summary>
/// Covers the two guild actions tied to the manager character: founding, which costs 100000 gold,
/// and dissolving.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildFoundingTests
{
    [GuildDatabaseFact]
    public void Founding_at_the_manager_costs_the_price_and_stores_the_founder_as_general()
    {
        using var f = new SocialFixture(withDatabase: true);
        var a = f.Spawn("Ana");
        // Unlike the 20 from Spawn, so the founder's entry must take the level from the player.
        a.level = 12;
        a.gold = 100000;
        // A gap of 3 is the farthest that still counts as in reach; 3.01 is among the refusals
        // below.
        f.AtManager(a, gap: 3);
        // The name holds a space, an underscore and a digit, all of which the name rule allows.
        f.Command(a, "CmdCreateGuild", "Oak Leaf_2");

        Assert.Equal(0, a.gold);
        Assert.Equal("Oak Leaf_2", a.guildName);
        Assert.Equal("", a.guild.notice);
        Assert.Equal([new GuildMember("Ana", 12, true, General)], a.guild.members);
        Assert.Equal(["Oak Leaf_2|"], f.testDb!.Guilds());
        Assert.Equal(["Ana|Oak Leaf_2|2"], f.testDb.Members());
        Assert.Contains("Ana created guild: Oak Leaf_2", f.LogLines());
    }

    /// <summary>
    /// Each entry spoils one condition for a player who has the exact price and stands next to the
    /// manager. 99999 gold is one short of the price.
    /// </summary>
    public static TheoryData<string, Action<SocialFixture, PlayerC>> SilentRefusals => new()
    {
        { "99999 gold", (f, a) => a.gold = 99999 },
        { "dead", (f, a) => a.health = 0 },
        { "no manager targeted", (f, a) => a.target = null },
        { "manager offers no guilds", (f, a) => f.manager.offersGuildManagement = false },
        { "manager beyond interaction range + 2", (f, a) => f.AtManager(a, gap: 3.01f) },
        { "already in a guild", (f, a) => f.Guild("Elm", ("Ana", General)) },
    };

    [GuildDatabaseTheory, MemberData(nameof(SilentRefusals))]
    public void Founding_refusals_keep_the_gold(string name, Action<SocialFixture, PlayerC> arrange)
    {
        _ = name;
        using var f = new SocialFixture(withDatabase: true);
        var a = f.Spawn("Ana");
        a.gold = 100000;
        f.AtManager(a);
        arrange(f, a);
        // Read after arrange, because one case lowers the gold and another already stores a guild
        // named Elm.
        long gold = a.gold;
        var guilds = f.testDb!.Guilds();
        f.Command(a, "CmdCreateGuild", "Oak");
        Assert.Equal(gold, a.gold);
        // Not compared with an empty name, since in the last case the player rightly stays in Elm.
        Assert.NotEqual("Oak", a.guildName);
        Assert.Equal(guilds, f.testDb.Guilds());
    }

    [GuildDatabaseFact]
    public void The_last_member_dissolves_the_guild_at_the_manager_only()
    {
        using var f = new SocialFixture(withDatabase: true);
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        f.Guild("Oak", ("Ana", General), ("Bo", Member));
        f.AtManager(a);
        f.Command(a, "CmdTerminateGuild");
        Assert.Equal("Oak", a.guildName); // a second member is still in

        f.Command(b, "CmdLeaveGuild");
        // Now Ana is the only member, so distance is the one remaining obstacle: 3.5 exceeds the
        // reach of 3.
        f.AtManager(a, gap: 3.5f);
        f.Command(a, "CmdTerminateGuild");
        Assert.Equal("Oak", a.guildName); // out of reach

        f.AtManager(a);
        f.Command(a, "CmdTerminateGuild");
        Assert.Equal("", a.guildName);
        Assert.Null(a.guild.members);
        Assert.Empty(f.testDb!.Guilds());
        // the name is free again, and a new founding replaces the stale membership row
        a.gold = 100000;
        // Ana still targets the manager and stands next to it, so gold was all she lacked.
        f.Command(a, "CmdCreateGuild", "Oak");
        Assert.Equal(["Ana|Oak|2"], f.testDb.Members());
    }
}

/// <summary>
/// Covers the online marks kept in the member list and the test for belonging to a guild.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildOnlineTests
{
    [Fact]
    public void A_member_is_marked_online_at_start_and_offline_when_destroyed_in_every_online_copy()
    {
        using var f = new SocialFixture();
        var a = f.Spawn("Ana");
        f.Guild("Oak", ("Ana", General), ("Bo", Member));
        // Bo is not spawned yet, so Guild entered him as offline.
        Assert.False(a.guild.members![1].online);

        // Bo's object arrives with the guild loaded from the database
        var go = f.server.registry.Create("Player");
        // Name and guild must be in place before the world steps, because that is when the object
        // starts and registers itself by name. SocialFixture.Spawn steps the world before it
        // returns, too early to set a guild first.
        go.name = "Bo";
        var b = go.GetComponent<PlayerC>()!;
        b.guildName = "Oak";
        b.guild = new Guild { notice = "", members = [new GuildMember("Ana", 20, true, General), new GuildMember("Bo", 20, false, Member)] };
        f.server.Spawn(go);
        f.world.Step(0.02f);
        Assert.True(a.guild.members![1].online);
        // Bo came with an array of his own, but after his start both players hold one and the
        // same.
        Assert.Same(a.guild.members, b.guild.members);

        f.server.Destroy(go);
        f.world.Step(0.02f);
        Assert.False(a.guild.members![1].online);
        Assert.False(PlayerC.onlinePlayers.ContainsKey("Bo"));
    }

    /// <summary>
    /// The cases drop first the name, then the own entry; either alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("Oak", false, false)]
    [InlineData("Oak", true, true)]
    public void In_a_guild_needs_the_name_and_the_own_membership(string guildName, bool listed, bool expected)
    {
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        a.guildName = guildName;
        a.guild = new Guild { members = listed ? [new GuildMember("Ana", 1, true, General), new GuildMember("Bo", 1, true, Member)] : [new GuildMember("Bo", 1, true, General)] };
        Assert.Equal(expected, a.InGuild());
        // Bo's own guild fields are never set, so the answer comes from Ana's list. In the second
        // case he is listed but Ana is not, and the result is false.
        Assert.Equal(expected, a.SameGuild(b));
    }
}
