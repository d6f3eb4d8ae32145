/*
 * Follows a gem purchase from the client's store to the player's coins and back to the store's
 * pending list. The rig's manager starts a purchase, the store keeps it pending, and pumping
 * carries the receipt to the server, which credits it through the fake database and acknowledges
 * it. Only then does the client drop the pending entry. The tests disturb this path with a busy
 * limit, a failing database, a repeated receipt and a flood of failure reports. Pump must run
 * between an action and its check, since nothing crosses the transport before it.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using Tolvenmark.Net;

/// <summary>
/// A server and a client over the in-process transport; the client runs the purchase manager
/// with the desktop stand-in store, whose pending purchases are kept in a file as a restart
/// would find them. The server's database is a fake that can fail.
/// </summary>
public sealed class PurchaseRig : IDisposable
{
    public readonly PlayerHarness h = new();
    public readonly FakeStoreDatabase db = new();
    /// <summary>
    /// Each rig gets a folder of its own by a fresh Guid, so pending purchases and log lines of one
    /// test cannot reach another.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), "tvm-purchase-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Login sets these three fields and replaces them at each new session, so a reference held
    /// across a login belongs to the former one.
    /// </summary>
    public NetworkClient client = null!;
    public DesktopPurchaseService store = null!;
    public IAPManager manager = null!;

    public string PendingFile => Path.Combine(folder, "pending_purchases.txt");
    /// <summary>
    /// Looked up at each read, so it gives the current server-side player after a new login too.
    /// </summary>
    public Player server => h.ServerPlayer("Ana");

    public PurchaseRig()
    {
        Directory.CreateDirectory(folder);
        h.serverWorld.SetService<IStoreDatabase>(db);
        h.serverWorld.SetService<IPurchaseVerifier>(new PurchaseVerifier(StoreKeys.Server));
        h.serverWorld.CreateObject("NetworkManager").AddComponent<NetworkManagerMMO>();
        h.serverWorld.CreateObject("Log").AddComponent<LogHandler>().folder = folder;
        // Set before Login adds the client, so the checks can count coins from zero.
        h.prepare = p => p.coins = 0;
        Login();
    }

    /// <summary>A client session: the store and its manager start, then the player enters the world.</summary>
    public void Login()
    {
        // These are static and outlive the manager that filled them. Left alone, the next session
        // would start with the former store's controller.
        IAPManager.m_StoreController = null;
        IAPManager.m_StoreExtensionProvider = null;
        h.clients.Clear(); // a former session's client is disconnected
        client = h.AddClient("Ana");
        var world = h.clients[^1].world;
        store = new DesktopPurchaseService(StoreKeys.StandIn, PendingFile);
        var go = world.CreateObject("IAP");
        // The object stays inactive until the manager has its service, so the manager does not
        // start without one.
        go.SetActive(false);
        manager = go.AddComponent<IAPManager>();
        manager.service = store;
        go.SetActive(true);
        h.Pump();
    }

    public void Logout()
    {
        client.Disconnect();
        // Lets the server handle the disconnect before the static local player is cleared.
        h.Pump();
        Player.localPlayer = null;
    }

    public string[] LogLines()
    {
        var path = Path.Combine(folder, LogHandler.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// The harness goes first, while the folder its log handler writes to still exists. The static
    /// references are cleared so the next rig starts without them.
    /// </summary>
    public void Dispose()
    {
        IAPManager.m_StoreController = null;
        IAPManager.m_StoreExtensionProvider = null;
        IAPManager.Instance = null;
        h.Dispose();
        Directory.Delete(folder, true);
    }
}

[Collection(PlayerRegistries.Name)]
public class PurchaseIntegrityTests
{
    [Fact]
    public void A_purchase_during_the_shared_limit_is_credited_and_only_then_consumed()
    {
        using var r = new PurchaseRig();
        // A trade request or an invitation has just moved the limit 10 s ahead.
        r.server.nextRiskyActionTime = r.h.now + 10;
        r.manager.Buy1313Gems();
        // Nothing has been pumped yet, so the purchase is paid in the store but unknown to the
        // server.
        Assert.Single(r.store.pending);
        r.h.Pump();

        Assert.Equal(1313, r.server.coins);
        Assert.Empty(r.store.pending);
        Assert.Empty(r.manager.awaitingCredit);
        Assert.Single(r.db.creditedPurchases);
    }

    [Fact]
    public void A_purchase_the_server_could_not_credit_stays_pending_and_is_sent_again_at_the_next_login()
    {
        using var r = new PurchaseRig();
        r.db.creditFails = true;
        r.manager.Buy2875Gems();
        r.h.Pump();
        Assert.Equal(0, r.server.coins);
        Assert.Single(r.store.pending);

        r.Logout();
        r.db.creditFails = false;
        r.h.now += 10;
        r.Login();
        r.h.Pump();

        Assert.Equal(2875, r.server.coins);
        Assert.Empty(r.store.pending);
        // The file must be empty as well as the list, or the next session would load the purchase
        // and send it again.
        Assert.Empty(File.ReadAllLines(r.PendingFile));
        // One order in all: the failed attempt left none behind.
        Assert.Equal([("Ana", 2875)], r.db.orders);
    }

    [Fact]
    public void A_receipt_sent_twice_is_credited_once_and_acknowledged_both_times()
    {
        using var r = new PurchaseRig();
        r.manager.Buy250Gems();
        r.h.Pump();
        Assert.Equal(250, r.server.coins);

        // The same transaction delivered again (a lost acknowledgement, a second device).
        var again = new PurchaseProduct("gems_250", "gems_250", "$1") { receipt = StoreKeys.Sign("tolvenmark", "gems_250", r.db.creditedPurchases.Single()) };
        // Goes straight to the manager's completion handler with a receipt signed for the
        // transaction already credited, so the store's own list plays no part.
        r.manager.OnPurchaseCompleted(again);
        r.h.Pump();

        Assert.Equal(250, r.server.coins);
        Assert.Empty(r.manager.awaitingCredit);
        Assert.Single(r.db.orders);
    }

    [Fact]
    public void Failure_reports_cannot_flood_the_order_log_or_forge_lines()
    {
        using var r = new PurchaseRig();
        var local = r.h.ClientPlayer(r.client);
        // Line breaks followed by the log's own prefix would start a second, invented entry if
        // written as they are. The 8000 further characters test the length limit.
        string forged = "x\n[ORDER] Mallory has tried to buy event ticket\r\n" + new string('y', 8000);
        for (int i = 0; i < 2000; i++)
        {
            local.SendCommand("CmdBuyGemsFail", forged);
            // Pumps at 0, 100 and so on up to 1900, spreading the 2000 reports over 20 frames
            // instead of one.
            if (i % 100 == 0) r.h.Pump(1);
        }
        r.h.Pump(10);

        var lines = r.LogLines();
        Assert.InRange(lines.Length, 1, 3);
        // The line break after x must have become a single space. A kept break would split the
        // text, and its second line would fail this prefix.
        Assert.All(lines, l => Assert.StartsWith("[ORDER] Ana order failed to process: x [ORDER] Mallory", l, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length < 300));
    }
}
