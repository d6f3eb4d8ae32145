/*
 * Pins down the rules of guilds and parties: who may invite, kick, promote, demote, notify, leave
 * or terminate, how the member lists change, and which guild names are allowed. The guild tables
 * build a guild of known ranks and size and compare the answers of its Can methods with a row of
 * expected values. The other tests change a guild or party step by step, so their assertions
 * depend on the calls before them. The Can methods only answer; the methods that change members
 * are tested separately and do not enforce the same rules.
 */
namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Game.Data;

public class GuildPartyTests
{
    const GuildRank M = GuildRank.Member, V = GuildRank.Vice, G = GuildRank.General;

    // A guild of a General "gen", a Vice "vice", a second Vice "vice2" and a Member "mem",
    // filled up with members to the given size.
    static Guild GuildOf(int size = 4)
    {
        // The order of the calls matters, because other tests compare ranks by position: General,
        // Vice, Vice, Member.
        var guild = new Guild();
        guild.AddMember("gen", 30, G);
        guild.AddMember("vice", 20, V);
        guild.AddMember("vice2", 20, V);
        guild.AddMember("mem", 10, M);
        // Fillers are named after their index, so a size of 5 adds only "m4" and a size of 50 ends
        // with "m49". A size below 4 still gives four members.
        for (int i = 4; i < size; i++) guild.AddMember("m" + i, 1, M);
        return guild;
    }

    // requester, target (a name outside the guild is "out"), guild size,
    // then the answers of invite, kick, promote, demote.
    [Theory]
    [InlineData("gen", "out", 4, true, false, false, false)]
    [InlineData("gen", "out", 50, false, false, false, false)]
    [InlineData("gen", "out", 49, true, false, false, false)]
    [InlineData("gen", "mem", 4, true, true, true, false)]
    [InlineData("gen", "vice", 4, true, true, false, true)]
    [InlineData("gen", "gen", 4, false, false, false, false)]
    [InlineData("vice", "out", 4, true, false, false, false)]
    [InlineData("vice", "mem", 4, true, true, false, false)]
    [InlineData("vice", "vice2", 4, true, false, false, false)]
    [InlineData("vice", "gen", 4, true, false, false, false)]
    [InlineData("vice", "vice", 4, false, false, false, false)]
    [InlineData("vice", "mem", 50, false, true, false, false)]
    [InlineData("mem", "out", 4, false, false, false, false)]
    [InlineData("mem", "m4", 5, false, false, false, false)]
    [InlineData("out", "mem", 4, false, false, false, false)]
    [InlineData("out", "out2", 4, false, false, false, false)]
    public void Guild_permissions_by_rank_target_membership_and_size(
        string requester, string target, int size, bool invite, bool kick, bool promote, bool demote)
    {
        // The rows give these rules: the General and a Vice may invite anyone but themselves while
        // there are fewer than 50 members, even a name already in the guild. Kicking needs a lower
        // rank as its target and works in a full guild. Only the General promotes, and only a
        // Member, or demotes, and only a Vice.
        var guild = GuildOf(size);
        // Makes sure the guild really reached the size, since the rows at 49 and 50 would
        // otherwise test nothing about the limit.
        Assert.Equal(size, guild.members!.Length);
        Assert.Equal((invite, kick, promote, demote),
            (guild.CanInvite(requester, target), guild.CanKick(requester, target), guild.CanPromote(requester, target), guild.CanDemote(requester, target)));
    }

    /// <summary>
    /// The General may not leave, and cannot terminate here because three others remain. A name
    /// outside the guild has no rights.
    /// </summary>
    [Theory]
    [InlineData("gen", true, false, false)]
    [InlineData("vice", true, true, false)]
    [InlineData("mem", false, true, false)]
    [InlineData("out", false, false, false)]
    public void Guild_notice_leave_and_terminate_rights(string requester, bool notify, bool leave, bool terminate)
    {
        var guild = GuildOf();
        Assert.Equal((notify, leave, terminate), (guild.CanNotify(requester), guild.CanLeave(requester), guild.CanTerminate(requester)));
    }

    [Fact]
    public void The_General_may_terminate_only_as_the_last_member()
    {
        // Terminating takes both conditions, the rank of General and being the sole member, so the
        // cases below break one at a time.
        var guild = new Guild();
        guild.AddMember("gen", 30, G);
        Assert.True(guild.CanTerminate("gen"));
        guild.AddMember("mem", 1, M);
        Assert.False(guild.CanTerminate("gen"));

        var lone = new Guild();
        lone.AddMember("vice", 3, V);
        Assert.False(lone.CanTerminate("vice"));
        // A new guild without members has to answer false and not throw.
        Assert.False(new Guild().CanTerminate("gen"));
    }

    [Fact]
    public void Promotion_stops_at_Vice_and_demotion_at_Member()
    {
        var guild = GuildOf();
        // "mem" rises to Vice, "vice" is already at the top that promotion can reach, and an
        // unknown name changes nothing.
        guild.PromoteMember("mem");
        guild.PromoteMember("vice");
        guild.PromoteMember("out");
        Assert.Equal([G, V, V, V], guild.members!.Select(m => m.rank));

        guild.DemoteMember("vice");
        guild.DemoteMember("vice");
        // DemoteMember does lower a General to Vice. Only CanDemote refuses that, so a caller has
        // to ask it first.
        guild.DemoteMember("gen");
        Assert.Equal([V, M, V, V], guild.members!.Select(m => m.rank));
    }

    [Fact]
    public void Guild_membership_changes_keep_the_joining_order()
    {
        var guild = new Guild();
        Assert.Equal(-1, guild.GetMemberIndex("gen"));
        // Without members the master's name is an empty string; with members but no General it is
        // null, as checked below. Callers have to handle both.
        Assert.Equal("", guild.MasterName());

        guild.AddMember("a", 1, M);
        Assert.Null(guild.MasterName());
        guild.AddMember("gen", 5, G);
        guild.AddMember("b", 2, M);
        // Adds a name that is already present. The single removal further down must still leave no
        // "a" behind.
        guild.AddMember("a", 9, M);
        Assert.Equal("gen", guild.MasterName());
        // Index 1 is "gen", who joined second. Members start online.
        Assert.True(guild.members![1].online);

        guild.SetOnline("gen", false);
        Assert.False(guild.members[1].online);
        // Later members move up to close the gap, so indexes kept from before a removal are stale:
        // "b" goes from 2 to 1.
        guild.RemoveMember("a");
        Assert.Equal(["gen", "b"], guild.members!.Select(m => m.name));
        Assert.Equal(1, guild.GetMemberIndex("b"));
        // Names are compared case-sensitively.
        Assert.Equal(-1, guild.GetMemberIndex("B"));
    }

    /// <summary>
    /// The length limit is 16, tested with names of 16 and 17 characters. Blanks or underscores
    /// alone are not enough, and a tab or no-break space does not count as a blank. The trailing
    /// newline matters because a .NET pattern ending in "$" would let it through.
    /// </summary>
    [Theory]
    [InlineData("Iron Wolves", true)]
    [InlineData("Iron_Wolves2", true)]
    [InlineData("A", true)]
    [InlineData("Sixteen Chars 16", true)]
    [InlineData("Seventeen Chars17", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Iron-Wolves", false)]
    [InlineData("Ünder", false)]
    [InlineData("   ", false)]
    [InlineData("___", false)]
    [InlineData("Iron\tWolves", false)]
    [InlineData("Wolves\n", false)]
    [InlineData("Iron\u00A0Wolves", false)]
    public void Guild_names_are_ascii_letters_digits_underscores_and_blanks(string? name, bool valid)
    {
        Assert.Equal(valid, Guild.IsValidGuildName(name));
    }

    [Fact]
    public void Party_leader_is_the_first_member_and_the_next_one_takes_over()
    {
        var party = new Party();
        // A new party has no members, so lookup gives -1 and nobody may invite, even though it is
        // not full.
        Assert.Equal(-1, party.GetMemberIndex("lead"));
        Assert.False(party.IsFull());
        Assert.False(party.CanInvite("lead"));

        party.AddMember("lead");
        party.AddMember("two");
        party.AddMember("three");
        Assert.Equal(2, party.GetMemberIndex("three"));

        // Leadership is nothing but the first place in the list, so removing the leader hands it
        // to "two" without a further call.
        party.RemoveMember("lead");
        Assert.Equal(["two", "three"], party.members!);
        party.RemoveMember("nobody");
        Assert.Equal(["two", "three"], party.members!);
    }

    [Theory]
    [InlineData(1, "lead", true)]
    [InlineData(4, "p3", true)]
    [InlineData(5, "p3", false)]
    [InlineData(5, "lead", false)]
    [InlineData(2, "out", false)]
    public void Any_member_may_invite_while_the_party_has_room(int size, string requester, bool canInvite)
    {
        var party = new Party();
        party.AddMember("lead");
        // Names run from "p1" to "p" plus size - 1, so "p3" is the last member of a party of four.
        for (int i = 1; i < size; i++) party.AddMember("p" + i);

        Assert.Equal(canInvite, party.CanInvite(requester));
        // Ties the rows to the constant: five is full and four is not, so a changed capacity also
        // needs new rows.
        Assert.Equal(size == Party.Capacity, party.IsFull());
    }
}
