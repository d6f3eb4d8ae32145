/*
 * Checks that guild and party changes made on the server reach the players' own clients. A test
 * builds a SocialFixture, adds clients, and sends commands from the client's copy of a player.
 * Pump then carries the command to the server and the changed fields back, so the assertions read
 * the client copies only after it.
 */
namespace Tolvenmark.Game.Tests.Guild;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;
using static Tolvenmark.Game.Data.GuildRank;

/// <summary>
/// Sharing one collection keeps these classes from running in parallel, which the process-wide
/// PlayerC.onlinePlayers and localPlayer need, because the fixture clears both.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildClientSyncTests
{
    [GuildDatabaseFact]
    public void Every_online_member_receives_the_changed_guild_and_a_kicked_one_the_empty_record()
    {
        using var f = new SocialFixture(withDatabase: true);
        var (ana, _) = f.AddClient("Ana");
        var (bo, _) = f.AddClient("Bo");
        f.Guild("Oak", ("Ana", General));
        PlayerC.onlinePlayers["Bo"].guildInviteFrom = "Ana";
        bo.SendCommand("CmdGuildInviteAccept");
        f.Pump();
        Assert.Equal(["Ana", "Bo"], ana.guild.members!.Select(m => m.name));
        Assert.Equal(["Ana", "Bo"], bo.guild.members!.Select(m => m.name));
        Assert.Equal("Oak", bo.guildName);

        ana.SendCommand("CmdGuildKick", "Bo");
        f.Pump();
        Assert.Equal(["Ana"], ana.guild.members!.Select(m => m.name));
        // The empty record may carry a null member array, hence the fallback.
        Assert.Empty(bo.guild.members ?? []);
        Assert.Equal("", bo.guildName);
    }

    /// <summary>
    /// One case per rule: a hyphen, 17 characters where the name field allows 16, no text at all,
    /// and a name already stored.
    /// </summary>
    [GuildDatabaseTheory]
    [InlineData("Oak-Leaf")]
    [InlineData("Seventeen_Letters")]
    [InlineData("")]
    [InlineData("Taken")]
    public void An_invalid_or_taken_name_tells_the_player_and_keeps_his_gold(string guildName)
    {
        using var f = new SocialFixture(withDatabase: true);
        var (_, window) = f.AddClient("Ana");
        f.db!.SaveGuild("Taken", "", []);
        var a = PlayerC.onlinePlayers["Ana"];
        // Twice the founding price, so only the name can cause the refusal.
        a.gold = 200000;
        f.AtManager(a);
        a.SendCommand("CmdCreateGuild", guildName);
        f.Pump();
        Assert.Equal(200000, a.gold);
        Assert.Equal("", a.guildName);
        Assert.Equal("Guild name invalid!", window.lines[^1].message.message);
    }

    [Fact]
    public void Party_changes_reach_every_member_client()
    {
        using var f = new SocialFixture();
        var (ana, _) = f.AddClient("Ana");
        var (bo, _) = f.AddClient("Bo");
        PlayerC.onlinePlayers["Bo"].partyInviteFrom = "Ana";
        bo.SendCommand("CmdPartyInviteAccept");
        f.Pump();
        Assert.Equal(["Ana", "Bo"], ana.party.members!);
        Assert.Equal(["Ana", "Bo"], bo.party.members!);
        ana.SendCommand("CmdPartySetGoldShare", true);
        f.Pump();
        Assert.True(bo.party.shareGold);
        ana.SendCommand("CmdPartyDismiss");
        f.Pump();
        Assert.False(ana.InParty());
        Assert.False(bo.InParty());
    }
}
