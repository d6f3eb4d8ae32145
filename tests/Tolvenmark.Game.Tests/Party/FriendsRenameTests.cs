namespace Tolvenmark.Game.Tests.Party;

using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>A rename on the server: the online players who list the renamed character list it by its new name.</summary>
[Collection(PlayerRegistries.Name)]
public class FriendsRenameTests
{
    [Fact]
    public void Online_friend_lists_follow_a_rename_and_a_refused_one_changes_none()
    {
        using var f = new NpcWorld();
        var bea = f.server.registry.Create("Player");
        bea.name = "Bea";
        f.server.Spawn(bea);
        f.world.Step(0.02f);
        var beaPlayer = bea.GetComponent<PlayerComponent>()!;
        beaPlayer.friends.Add("Cid");
        beaPlayer.friends.Add("Ana");
        f.ana.friends.Add("Bea");
        f.ana.coins = 2000;

        f.db.renameWorks = false;
        f.Command("CmdNameChange", "Ana", "Anna");
        Assert.Equal(["Cid", "Ana"], beaPlayer.friends);

        f.db.renameWorks = true;
        f.now += 10; // past the rate limit of the refused attempt
        f.Command("CmdNameChange", "Ana", "Anna");
        Assert.Equal("Anna", f.ana.name);
        Assert.Equal(["Cid", "Anna"], beaPlayer.friends);
        Assert.Equal(["Bea"], f.ana.friends);
    }
}
