/*
 * Checks that the claim on an account holds across servers that share only a database. One
 * connection creates two characters and leaves, then two clients choose one each on different
 * servers, and exactly one may enter.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server;

public sealed class AccountClaimDb() : TestDatabase("accountclaim");

[Collection(EndToEndCollection.Name)]
public class AccountClaimEndToEndTests(AccountClaimDb db) : IClassFixture<AccountClaimDb>
{
    [DatabaseFact]
    public void Two_servers_on_one_database_let_one_account_into_the_world_once()
    {
        using var rig = new ServerRig();
        var a = rig.StartServer(db);
        var b = rig.StartServer(db);
        string account = "acc" + Guid.NewGuid().ToString("N")[..6];
        var setup = rig.Lobby(a, account);
        // account[3..] cuts off "acc" and keeps the six random digits, so "acc12ab34" gives
        // "First12ab34".
        rig.CreateAndWait(setup, "First" + account[3..], 1);
        rig.CreateAndWait(setup, "Second" + account[3..], 2);
        setup.Disconnect();
        // The server must have dropped the first connection, or the account would still count as
        // present in the lobby.
        rig.Until(() => a.manager.lobby.Count == 0, "the setup's disconnect");

        var onA = rig.Lobby(a, account);
        var onB = rig.Lobby(b, account);
        // Two characters of the one account, chosen in the same frame on two servers.
        onA.Select(0);
        onB.Select(1);
        rig.Until(() => (onA.state == NetworkState.World || onB.state == NetworkState.World) && (!onA.isActive || !onB.isActive), "one spawn and one refusal");
        rig.Frames(10);

        Assert.Equal(1, new[] { onA, onB }.Count(x => x.state == NetworkState.World));
        var refused = onA.state == NetworkState.World ? onB : onA;
        Assert.Equal(NetworkManagerMMO.AlreadyLoggedInText, refused.lastPopup);
    }
}
