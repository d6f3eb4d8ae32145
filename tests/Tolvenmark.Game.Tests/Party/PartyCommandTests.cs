/*
 * Sends party and friend commands to server-side players through a SocialFixture and checks their
 * state and the log lines. A test spawns named players, writes a party, an invitation or a friend
 * list straight into them, sends a command by its method name and reads the outcome from the same
 * player objects. Refusal tests note or know the state beforehand, so that a command accepted by
 * mistake would show. Time comes from the fixture's clock f.now, against which limits such as
 * nextRiskyActionTime are set. The classes share one collection, which keeps them from running in
 * parallel over the static PlayerC.onlinePlayers.
 */
namespace Tolvenmark.Game.Tests.Party;

using System.Numerics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Guild;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;

[Collection(PlayerRegistries.Name)]
public class PartyInvitationTests
{
    /// <summary>
    /// The action runs after Ana and Bo are spawned, which is why a case can look Ana up in
    /// onlinePlayers. The full party is Ana plus M1 to M4, five names of which four have no player
    /// behind them.
    /// </summary>
    public static TheoryData<string, string?, Action<SocialFixture>> Refusals => new()
    {
        { "oneself", "Ana", f => { } },
        { "a name not online", "Nobody", f => { } },
        { "a malformed name", null, f => { } },
        { "within the wait of an earlier invitation", "Bo", f => PlayerC.onlinePlayers["Ana"].nextRiskyActionTime = f.now + 0.1 },
        { "a full party", "Bo", f => f.Party("Ana", "M1", "M2", "M3", "M4") },
        { "a player already in a party", "Bo", f => f.Party("Bo", "Cy") },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Invitation_refusals_leave_everything_as_it_was(string name, string? other, Action<SocialFixture> arrange)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        arrange(f);
        // Read after arrange, because one case has already moved the limit to f.now + 0.1. A
        // refused invitation must not push it further.
        double limit = a.nextRiskyActionTime;
        f.Command(a, "CmdPartyInvite", other);
        Assert.Equal("", b.partyInviteFrom);
        // In the case of inviting oneself the invitation would land on Ana, so looking at Bo alone
        // would miss it.
        Assert.Equal("", a.partyInviteFrom);
        Assert.Equal(limit, a.nextRiskyActionTime);
    }

    [Fact]
    public void Any_member_invites_by_name_at_any_distance_and_waits_ten_seconds()
    {
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo", 500));
        f.Party("Zed", "Ana");
        // Zed is the master and Ana a plain member, so with everyoneCanInvite off her invitation
        // succeeds only if that flag does not hold members back. The expression makes a changed
        // copy, which has to be assigned back to take effect.
        var party = a.party with { everyoneCanInvite = false };
        a.party = party;
        f.Command(a, "CmdPartyInvite", "Bo");
        Assert.Equal("Ana", b.partyInviteFrom);
        Assert.Equal(f.now + 10, a.nextRiskyActionTime);
        Assert.Contains("Ana invited Bo to party", f.LogLines());
    }

    [Fact]
    public void Accepting_forms_a_party_with_the_inviter_as_master_and_then_joins_it()
    {
        using var f = new SocialFixture();
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        // An invitation is just the inviter's name on the invited player. Setting it directly
        // avoids the invite command and its ten-second wait.
        b.partyInviteFrom = "Ana";
        f.Command(b, "CmdPartyInviteAccept");
        // The first place in members is the master's, so the inviter must come before the one who
        // accepts.
        Assert.Equal(["Ana", "Bo"], a.party.members!);
        Assert.Equal(["Ana", "Bo"], b.party.members!);
        // A newly formed party starts with both kinds of sharing off.
        Assert.False(a.party.shareExperience || a.party.shareGold);
        Assert.Contains("Ana formed a new party with Bo", f.LogLines());

        c.partyInviteFrom = "Bo"; // a plain member's invitation joins the same party
        f.Command(c, "CmdPartyInviteAccept");
        foreach (var p in new[] { a, b, c }) Assert.Equal(["Ana", "Bo", "Cy"], p.party.members!);
        Assert.Equal("", c.partyInviteFrom);
        Assert.Contains("Bo added Cy to Ana's party", f.LogLines());
    }

    /// <summary>
    /// These changes come between invitation and acceptance. The offline case overwrites the
    /// invitation from Ana with a name that has no online player, so it works only when run after
    /// the test has set the invitation.
    /// </summary>
    public static TheoryData<string, Action<SocialFixture>> AcceptWithoutEffect => new()
    {
        { "the party filled up meanwhile", f => f.Party("Ana", "M1", "M2", "M3", "M4") },
        { "the inviter is offline", f => PlayerC.onlinePlayers["Bo"].partyInviteFrom = "Nobody" },
        { "the accepting player joined another party", f => f.Party("Bo", "Cy") },
    };

    [Theory, MemberData(nameof(AcceptWithoutEffect))]
    public void An_acceptance_that_no_longer_holds_only_clears_the_invitation(string name, Action<SocialFixture> arrange)
    {
        _ = name;
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        b.partyInviteFrom = "Ana";
        arrange(f);
        // Taken after arrange, so that the party a case sets up counts as the state to keep.
        // Members may be null for a player without a party; two nulls compare as equal.
        var (aMembers, bMembers) = (a.party.members, b.party.members);
        f.Command(b, "CmdPartyInviteAccept");
        Assert.Equal("", b.partyInviteFrom);
        Assert.Equal(aMembers, a.party.members);
        Assert.Equal(bMembers, b.party.members);
    }

    [Fact]
    public void Declining_clears_the_invitation()
    {
        // No Ana is spawned here: declining needs only the stored name, not an online inviter.
        using var f = new SocialFixture();
        var b = f.Spawn("Bo");
        b.partyInviteFrom = "Ana";
        f.Command(b, "CmdPartyInviteDecline");
        Assert.Equal("", b.partyInviteFrom);
    }
}

[Collection(PlayerRegistries.Name)]
public class PartyMembershipTests
{
    /// <summary>
    /// With three members only 1 and 2 can be kicked. 0 is the master's own place, 3 lies one past
    /// the end and -1 before the start.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void Kicking_the_master_or_an_index_beyond_the_members_is_refused(int index)
    {
        using var f = new SocialFixture();
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        f.Party("Ana", "Bo", "Cy");
        f.Command(a, "CmdPartyKick", index);
        f.Command(b, "CmdPartyKick", 2); // not the master
        foreach (var p in new[] { a, b, c }) Assert.Equal(["Ana", "Bo", "Cy"], p.party.members!);
    }

    [Fact]
    public void The_master_kicks_a_member_who_is_cleared_and_the_rest_keep_the_party()
    {
        using var f = new SocialFixture();
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        f.Party("Ana", "Bo", "Cy");
        // Index 1 is Bo. Once he is gone Cy moves up from 2 to 1, so the same index reaches Cy in
        // the second kick.
        f.Command(a, "CmdPartyKick", 1);
        Assert.False(b.InParty());
        Assert.Equal(["Ana", "Cy"], c.party.members!);
        Assert.Contains("Ana kicked Bo from party", f.LogLines());

        f.Command(a, "CmdPartyKick", 1); // the last other member: a party of one is no party
        Assert.False(a.InParty());
        Assert.False(c.InParty());
    }

    [Fact]
    public void When_the_second_to_last_member_leaves_the_master_is_cleared_too()
    {
        using var f = new SocialFixture();
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        f.Party("Ana", "Bo", "Cy");
        f.Command(a, "CmdPartyLeave"); // the master dismisses; he cannot leave
        Assert.Equal(["Ana", "Bo", "Cy"], a.party.members!);

        f.Command(b, "CmdPartyLeave");
        Assert.False(b.InParty());
        Assert.Equal(["Ana", "Cy"], a.party.members!);
        Assert.Equal(["Ana", "Cy"], c.party.members!);
        Assert.Contains("Bo left the party", f.LogLines());

        // This would leave Ana alone, and a party of one is not kept, so her party is cleared
        // along with Cy's.
        f.Command(c, "CmdPartyLeave");
        Assert.False(a.InParty());
        Assert.False(c.InParty());
    }

    [Fact]
    public void Only_the_master_dismisses_and_every_online_member_is_cleared()
    {
        using var f = new SocialFixture();
        var (a, b, c) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"));
        // Offline is listed but never spawned, so dismissing has to get past a member without a
        // player object.
        f.Party("Ana", "Bo", "Cy", "Offline");
        f.Command(b, "CmdPartyDismiss");
        Assert.True(c.InParty());
        f.Command(a, "CmdPartyDismiss");
        // Comparing with a default Party checks the sharing flags as well as the members.
        Assert.All(new[] { a, b, c }, p => Assert.Equal(new Party(), p.party));
        Assert.Contains("Ana dismissed the party", f.LogLines());
    }

    [Theory]
    [InlineData("CmdPartySetExperienceShare")]
    [InlineData("CmdPartySetGoldShare")]
    public void Only_the_master_switches_sharing_and_every_member_follows(string command)
    {
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo"));
        f.Party("Ana", "Bo");
        // Reads the flag that belongs to the command under test, so one body serves both rows.
        bool Flag(PlayerC p) => command == "CmdPartySetGoldShare" ? p.party.shareGold : p.party.shareExperience;
        f.Command(b, command, true);
        // Looks at the master's copy: had Bo's command been accepted, it would show there.
        Assert.False(Flag(a));
        f.Command(a, command, true);
        Assert.True(Flag(a));
        Assert.True(Flag(b));
        f.Command(a, command, false);
        Assert.False(Flag(b));
    }

    /// <summary>
    /// Dee is a plain member, so her going leaves a party of three. Ana is the master, and her
    /// going ends the party for Bo and Cy although two members remain: the lead does not pass on.
    /// </summary>
    [Fact]
    public void A_destroyed_master_ends_the_party_and_a_destroyed_member_leaves_it()
    {
        using var f = new SocialFixture();
        var (a, b, c, d) = (f.Spawn("Ana"), f.Spawn("Bo"), f.Spawn("Cy"), f.Spawn("Dee"));
        f.Party("Ana", "Bo", "Cy", "Dee");
        f.server.Destroy(d.gameObject);
        f.world.Step(0.02f);
        Assert.Equal(["Ana", "Bo", "Cy"], b.party.members!);

        f.server.Destroy(a.gameObject);
        f.world.Step(0.02f);
        Assert.False(b.InParty());
        Assert.False(c.InParty());
    }
}

[Collection(PlayerRegistries.Name)]
public class FriendTests
{
    /// <summary>
    /// Each action spoils one condition of a request in which Ana targets Bo at x = 11. The
    /// distance case moves him to 11.5, while the accepted request below uses 11, so the limit lies
    /// between these two.
    /// </summary>
    public static TheoryData<string, Action<SocialFixture, PlayerC, PlayerC>> Refusals => new()
    {
        { "no target", (f, a, b) => a.target = null },
        { "target is not a player", (f, a, b) => a.target = f.manager },
        { "already listed", (f, a, b) => a.friends.Add("Bo") },
        { "50 friends", (f, a, b) => { for (int i = 0; i < 50; i++) a.friends.Add("F" + i); } },
        { "within the combat time of the own last skill use", (f, a, b) => a.weaponChangeTimeEnd = f.now + 60 },
        { "held back by the shared limit", (f, a, b) => a.nextRiskyActionTime = f.now + 1 },
        { "beyond interaction range + 10", (f, a, b) => b.transform.position = new Vector2(11.5f, 0) },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Friend_request_refusals_add_nobody(string name, Action<SocialFixture, PlayerC, PlayerC> arrange)
    {
        _ = name;
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo", 11));
        a.target = b;
        arrange(f, a, b);
        // Counting copies of Bo covers every case: the count starts at 1 when he is already listed
        // and at 0 otherwise, and a second entry would raise it.
        int before = a.friends.Count(n => n == "Bo");
        f.Command(a, "CmdAddFriend");
        Assert.Equal(before, a.friends.Count(n => n == "Bo"));
    }

    [Fact]
    public void A_friend_is_added_one_sidedly_without_moving_the_limit_and_removed_once()
    {
        using var f = new SocialFixture();
        var (a, b) = (f.Spawn("Ana"), f.Spawn("Bo", 11));
        a.target = b;
        // A time equal to f.now no longer holds the request back, whereas f.now + 60 in the
        // refusals does.
        a.weaponChangeTimeEnd = f.now;
        f.Command(a, "CmdAddFriend");
        Assert.Equal(["Bo"], a.friends);
        Assert.Empty(b.friends);
        // Adding a friend obeys the shared limit but does not set it, so it is still 0.
        Assert.Equal(0, a.nextRiskyActionTime);

        a.friends.Add("Cy");
        a.friends.Add("Bo");
        // The list is Bo, Cy, Bo at this point. Only the first match goes, which leaves Cy, Bo.
        f.Command(a, "CmdRemoveFriend", "Bo");
        Assert.Equal(["Cy", "Bo"], a.friends);
        // An unknown name and null both leave the list as it is.
        f.Command(a, "CmdRemoveFriend", "Nobody");
        f.Command(a, "CmdRemoveFriend", (string?)null);
        Assert.Equal(["Cy", "Bo"], a.friends);
    }
}
