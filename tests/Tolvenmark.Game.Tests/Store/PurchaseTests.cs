namespace Tolvenmark.Game.Tests.Store;

using System.Text;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Tests.Player;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public class PurchaseVerifierTests
{
    static readonly byte[] Key = Encoding.UTF8.GetBytes("test key");
    static readonly PurchaseSettings Settings = new("tolvenmark", Key);

    public static TheoryData<string, string> Refused => new()
    {
        { "other key", PurchaseReceipts.Sign(Encoding.UTF8.GetBytes("other"), "tolvenmark", "gems_250", "t1") },
        { "other application", PurchaseReceipts.Sign(Key, "elsewhere", "gems_250", "t1") },
        { "unknown product", PurchaseReceipts.Sign(Key, "tolvenmark", "gems_999", "t1") },
        { "product in other letter case", PurchaseReceipts.Sign(Key, "tolvenmark", "GEMS_250", "t1") },
        { "not completed", PurchaseReceipts.Sign(Key, "tolvenmark", "gems_250", "t1", "pending") },
        { "body changed after signing", Tamper(PurchaseReceipts.Sign(Key, "tolvenmark", "gems_250", "t1")) },
        { "transaction with a line break", PurchaseReceipts.Sign(Key, "tolvenmark", "gems_250", "t1\nt2") },
        { "empty", "" },
        { "garbage", "not.a.receipt" },
    };

    static string Tamper(string receipt)
    {
        var other = PurchaseReceipts.Sign(Key, "tolvenmark", "gems_6750", "t1");
        return other[..other.IndexOf('.')] + receipt[receipt.IndexOf('.')..];
    }

    [Theory, MemberData(nameof(Refused))]
    public void Receipts_that_do_not_hold_are_refused(string name, string receipt)
    {
        _ = name;
        Assert.False(new PurchaseVerifier(Settings).TryConfirm(receipt, out _));
    }

    [Fact]
    public void Without_a_key_nothing_is_confirmed()
    {
        var receipt = PurchaseReceipts.Sign(Key, "tolvenmark", "gems_250", "t1");
        Assert.False(new PurchaseVerifier(new PurchaseSettings("tolvenmark", [])).TryConfirm(receipt, out _));
    }

    [Fact]
    public void A_credited_receipt_stays_credited_across_a_restart()
    {
        var file = Path.Combine(Path.GetTempPath(), "tvm-credited-" + Guid.NewGuid().ToString("N"));
        try
        {
            var receipt = PurchaseReceipts.Sign(Key, "tolvenmark", "gems_2875", "t42");
            var first = new PurchaseVerifier(Settings, file);
            Assert.True(first.TryConfirm(receipt, out var purchase));
            Assert.Equal(new ConfirmedPurchase("gems_2875", "t42", 2875), purchase);
            Assert.True(first.MarkCredited(purchase));
            Assert.False(first.MarkCredited(purchase));
            Assert.False(first.TryConfirm(receipt, out _));
            Assert.False(new PurchaseVerifier(Settings, file).TryConfirm(receipt, out _));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_key_comes_from_the_settings_and_is_never_built_in()
    {
        Assert.False(PurchaseSettings.FromLookup(_ => null).hasKey);
        var s = PurchaseSettings.FromLookup(n => n == PurchaseSettings.KeyVariable ? "k" : null);
        Assert.Equal(("tolvenmark", "k"), (s.appId, Encoding.UTF8.GetString(s.key)));
    }
}

/// <summary>The purchase manager against the desktop store, with a local player on a server world.</summary>
[Collection(PlayerRegistries.Name)]
public class PurchaseManagerTests
{
    static readonly PurchaseSettings Settings = new("tolvenmark", Encoding.UTF8.GetBytes("test key"));

    sealed class Rig : IDisposable
    {
        public readonly NpcWorld f = new();
        public readonly DesktopPurchaseService store = new(Settings);
        public readonly IAPManager manager;

        public Rig(bool withKey = true)
        {
            IAPManager.m_StoreController = null;
            IAPManager.m_StoreExtensionProvider = null;
            store = new DesktopPurchaseService(withKey ? Settings : new PurchaseSettings("tolvenmark", []));
            f.world.SetService<IPurchaseVerifier>(new PurchaseVerifier(Settings));
            PlayerComponent.localPlayer = f.ana;
            var go = f.world.CreateObject("IAP");
            go.SetActive(false);
            manager = go.AddComponent<IAPManager>();
            manager.service = store;
            go.SetActive(true);
            f.world.Step(0.02f);
        }

        public void Dispose()
        {
            IAPManager.m_StoreController = null;
            IAPManager.m_StoreExtensionProvider = null;
            IAPManager.Instance = null;
            f.Dispose();
        }
    }

    [Fact]
    public void A_completed_pack_is_verified_and_credited_by_the_server()
    {
        using var r = new Rig();
        Assert.True(IAPManager.IsInitialized());
        Assert.Equal("$9.99", r.manager.Get1313Price());
        r.manager.Buy1313Gems();
        Assert.Equal(1313, r.f.ana.coins);
        Assert.Empty(r.store.pending);
    }

    [Fact]
    public void A_failed_payment_reaches_the_order_log()
    {
        using var r = new Rig();
        r.store.nextFailure = PurchaseFailureReason.UserCancelled;
        r.manager.Buy250Gems();
        Assert.Equal(0, r.f.ana.coins);
        Assert.Equal("gems_250 // UserCancelled", r.f.LogFile()[^1]);
    }

    [Fact]
    public void Without_a_key_the_store_does_not_start_and_a_purchase_reports_it()
    {
        using var r = new Rig(withKey: false);
        Assert.False(IAPManager.IsInitialized());
        r.manager.Buy6750Gems();
        var lines = r.f.LogFile();
        Assert.Equal("IAPManager Init Fail: PurchasingUnavailable", lines[2]);
        Assert.Equal("BuyProductID FAIL. Not initialized.", lines[^1]);
    }

    [Fact]
    public void A_purchase_delivered_without_a_local_player_stays_pending()
    {
        using var r = new Rig();
        PlayerComponent.localPlayer = null;
        r.manager.Buy250Gems();
        Assert.Single(r.store.pending);
        Assert.Equal(0, r.f.ana.coins);
    }

    [Fact]
    public void An_identifier_in_other_letter_case_sends_nothing()
    {
        using var r = new Rig();
        var odd = new PurchaseProduct("GEMS_250", "GEMS_250", "$1") { receipt = "x" };
        r.manager.OnPurchaseCompleted(odd);
        Assert.Equal(0, r.f.ana.nextRiskyActionTime);
    }
}
