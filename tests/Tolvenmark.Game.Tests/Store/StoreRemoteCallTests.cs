/*
 * Runs a ticket purchase and a rename through a real client and server pair, where the other store
 * tests call the commands on a server world directly. Rig prepares the server's services and a
 * funded player; the test then sends a command, pumps the connection and compares the client's
 * copy with the server's.
 */
namespace Tolvenmark.Game.Tests.Store;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Store.ShopTemplates;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The store's answers as the owning client sees them, over an in-process connection.</summary>
[Collection(PlayerRegistries.Name)]
public class StoreRemoteCallTests
{
    static (PlayerHarness h, FakeStoreDatabase db, string folder) Rig()
    {
        var h = new PlayerHarness();
        var db = new FakeStoreDatabase();
        var folder = Path.Combine(Path.GetTempPath(), "tvm-store-rpc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        h.serverWorld.SetService<IStoreDatabase>(db);
        h.serverWorld.CreateObject("NetworkManager").AddComponent<NetworkManagerMMO>();
        h.serverWorld.CreateObject("Log").AddComponent<LogHandler>().folder = folder;
        // The harness applies this to a player it prepares. The coins cover exactly one ticket at
        // 1250 and one rename at 970, and the empty slots give the ticket a place to go.
        h.prepare = p =>
        {
            p.coins = 1250 + 970;
            p.eventTicketItem = Ticket;
            for (int i = 0; i < 15; i++) p.inventory.Add(new ItemSlot());
        };
        return (h, db, folder);
    }

    [Fact]
    public void The_owner_learns_of_its_ticket_and_every_client_of_a_new_name()
    {
        var (h, db, folder) = Rig();
        try
        {
            // The harness is disposed inside the try, so the server world and its log are finished
            // before the folder is deleted.
            using (h)
            {
                var client = h.AddClient("Ana");
                h.Pump();
                var mine = h.ClientPlayer(client);
                mine.SendCommand("CmdBuyEventTicket");
                h.Pump();
                Assert.True(mine.eventTicketStatus);

                mine.SendCommand("CmdNameChange", "Ana", "Anna");
                h.Pump();
                Assert.Equal("Anna", h.ServerPlayer("Anna").name);
                Assert.Equal("Anna", mine.name);
                Assert.False(PlayerComponent.onlinePlayers.ContainsKey("Ana"));
                // Each purchase saves once, the second already under the new name.
                Assert.Equal(["Ana", "Anna"], db.saves);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
