/*
 * Checks that guild and party records act as values: a change made through one holder must not
 * reach another through the members array they share. One test renames an online player by command
 * and follows the new name through the guild and party of both members. The theory applies one
 * guild change at a time to a copy and then inspects the array that was shared. Both start from
 * the same two-member guild.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because the online players
/// are kept in a static dictionary.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class RenameAndRecordTests
{
    static Guild TwoMemberGuild() => new()
    {
        notice = "hello",
        members = [new GuildMember("Ana", 10, true, GuildRank.General), new GuildMember("Bo", 10, true, GuildRank.Member)],
    };

    [Fact]
    public void A_renamed_player_stays_guild_master_and_party_leader_and_the_members_see_the_new_name()
    {
        using var f = new NpcWorld();
        var boObject = f.server.registry.Create("Player");
        boObject.name = "Bo";
        f.server.Spawn(boObject);
        f.world.Step(0.02f);
        // The indexer throws if the spawn and the world step have not entered Bo under this name.
        var bo = PlayerComponent.onlinePlayers["Bo"];
        var guild = TwoMemberGuild();
        var party = new Party { members = ["Ana", "Bo"] };
        foreach (var p in new[] { f.ana, bo })
        {
            // Both players get records that share the same arrays, so a rename that wrote in place
            // would show up in the local guild and party checked last.
            p.guildName = "Wardens";
            p.guild = guild;
            p.party = party;
        }
        f.db.taken.Add("Ana");
        f.ana.coins = 1000;

        f.Command("CmdNameChange", "Ana", "Anna");

        Assert.Equal("Anna", f.ana.name);
        Assert.True(f.ana.InGuild());
        Assert.Equal("Anna", f.ana.guild.MasterName());
        Assert.Equal(["Anna", "Bo"], bo.guild.members!.Select(m => m.name));
        Assert.Equal(["Anna", "Bo"], f.ana.party.members);
        Assert.Equal(["Anna", "Bo"], bo.party.members);
        // The record the players held before is another value and is left as it was.
        Assert.Equal("Ana", guild.members![0].name);
        Assert.Equal("Ana", party.members![0]);
    }

    /// <summary>
    /// Each predicate holds only while the array keeps its old value: promoting Bo would raise his
    /// rank, so finding Member still at index 1 shows the shared array was not written.
    /// </summary>
    public static TheoryData<string, Action<Guild>, Func<GuildMember[], bool>> MemberChanges => new()
    {
        { "promote", g => g.PromoteMember("Bo"), ms => ms[1].rank == GuildRank.Member },
        { "demote", g => g.DemoteMember("Ana"), ms => ms[0].rank == GuildRank.General },
        { "set offline", g => g.SetOnline("Bo", false), ms => ms[1].online },
        { "rename", g => g.RenameMember("Bo", "Bea"), ms => ms[1].name == "Bo" },
    };

    [Theory]
    [MemberData(nameof(MemberChanges))]
    public void A_guild_change_makes_a_new_members_array_and_no_other_holder_sees_it(string change, Action<Guild> apply, Func<GuildMember[], bool> unchanged)
    {
        _ = change;
        var held = TwoMemberGuild();
        var shared = held.members!;
        apply(held); // a copy of the value, sharing the array
        Assert.True(unchanged(shared));

        // Three changes in a row on a second copy: its array is replaced, so Bo is offline there
        // and still online in the shared one.
        var own = held;
        own.PromoteMember("Bo");
        own.DemoteMember("Bo");
        own.SetOnline("Bo", false);
        Assert.NotSame(shared, own.members);
        Assert.True(shared[1].online);
        Assert.False(own.members![1].online);
    }
}
