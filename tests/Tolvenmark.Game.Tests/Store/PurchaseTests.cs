/*
 * Checks purchase receipts from signing to credit. StoreKeys makes two key pairs and splits the
 * store's pair, so the verifier works with the public key while receipts are signed with the
 * private one. The verifier tests feed signed, altered and malformed receipts straight to
 * PurchaseVerifier. The manager tests build a Rig in which IAPManager buys from
 * DesktopPurchaseService and the server world checks the receipt before coins are added.
 * IAPManager and the local player are reached through static members, so the Rig sets them before
 * a purchase and clears the manager's own again on disposal.
 */
namespace Tolvenmark.Game.Tests.Store;

using System.Security.Cryptography;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Tests.Player;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>A store key pair made once for the purchase tests, and another that is not the store's.</summary>
static class StoreKeys
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so both pairs must stay above
    /// the settings, which read Store's PEM texts. Moved below them, Store would still hold nulls
    /// when the settings are built.
    /// </summary>
    public static readonly (string privateKeyPem, string publicKeyPem) Store = PurchaseSettings.NewKeyPair();
    public static readonly (string privateKeyPem, string publicKeyPem) Other = PurchaseSettings.NewKeyPair();

    /// <summary>The server's settings: the public key only.</summary>
    public static readonly PurchaseSettings Server = new("tolvenmark", Store.publicKeyPem, null);
    /// <summary>The stand-in store's settings: the private key only.</summary>
    public static readonly PurchaseSettings StandIn = new("tolvenmark", null, Store.privateKeyPem);

    /// <summary>
    /// Builds a new key object from PEM text on each call. The PEM label tells ImportFromPem
    /// whether the text holds a public or a private key, so the same helper serves both.
    /// </summary>
    public static ECDsa Key(string pem)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(pem);
        return key;
    }

    /// <summary>
    /// Signs with the store's private key, so a refusal of such a receipt comes from its content
    /// and not from its signature. The state defaults to completed; a test passes another one to
    /// get a genuine receipt for an unfinished payment.
    /// </summary>
    public static string Sign(string appId, string productId, string transactionId, string state = PurchaseReceipts.CompletedState) =>
        PurchaseReceipts.Sign(Key(Store.privateKeyPem), appId, productId, transactionId, state);
}

public class PurchaseVerifierTests
{
    /// <summary>
    /// Each signed row departs from an acceptable receipt in one respect, so a failing row points
    /// at one check. The wrong application, product, letter case, state and line break are all
    /// signed with the right key: a good signature alone must not be enough. The first value only
    /// labels the row.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "other key", PurchaseReceipts.Sign(StoreKeys.Key(StoreKeys.Other.privateKeyPem), "tolvenmark", "gems_250", "t1") },
        { "other application", StoreKeys.Sign("elsewhere", "gems_250", "t1") },
        { "unknown product", StoreKeys.Sign("tolvenmark", "gems_999", "t1") },
        { "product in other letter case", StoreKeys.Sign("tolvenmark", "GEMS_250", "t1") },
        { "not completed", StoreKeys.Sign("tolvenmark", "gems_250", "t1", "pending") },
        { "body changed after signing", Tamper(StoreKeys.Sign("tolvenmark", "gems_250", "t1")) },
        { "transaction with a line break", StoreKeys.Sign("tolvenmark", "gems_250", "t1\nt2") },
        { "empty", "" },
        { "garbage", "not.a.receipt" },
    };

    /// <summary>
    /// Joins the part before the first dot of a genuine gems_6750 receipt to the remainder of the
    /// given one. Both halves come from the store, but the signature was made over the gems_250
    /// body, so the pair no longer matches.
    /// </summary>
    static string Tamper(string receipt)
    {
        var other = StoreKeys.Sign("tolvenmark", "gems_6750", "t1");
        return other[..other.IndexOf('.')] + receipt[receipt.IndexOf('.')..];
    }

    /// <summary>
    /// A new verifier per row means that no row can be refused because an earlier one was credited.
    /// </summary>
    [Theory, MemberData(nameof(Refused))]
    public void Receipts_that_do_not_hold_are_refused(string name, string receipt)
    {
        _ = name;
        Assert.False(new PurchaseVerifier(StoreKeys.Server).TryVerify(receipt, out _));
    }

    /// <summary>
    /// The receipt itself is good, so the refusal comes from the missing key: a server without a
    /// public key confirms nothing instead of skipping the check.
    /// </summary>
    [Fact]
    public void Without_a_public_key_nothing_is_confirmed()
    {
        var receipt = StoreKeys.Sign("tolvenmark", "gems_250", "t1");
        Assert.False(new PurchaseVerifier(new PurchaseSettings("tolvenmark", null, null)).TryVerify(receipt, out _));
    }

    [Fact]
    public void The_public_key_verifies_a_receipt_and_a_credited_one_is_remembered()
    {
        var verifier = new PurchaseVerifier(StoreKeys.Server);
        var receipt = StoreKeys.Sign("tolvenmark", "gems_2875", "t42");
        Assert.True(verifier.TryConfirm(receipt, out var purchase));
        Assert.Equal(new ConfirmedPurchase("gems_2875", "t42", 2875), purchase);
        // The first MarkCredited records the transaction and returns true; the second returns
        // false. From then on TryConfirm refuses the receipt, while TryVerify still accepts it,
        // because the receipt itself has not changed.
        Assert.True(verifier.MarkCredited(purchase));
        Assert.False(verifier.MarkCredited(purchase));
        Assert.False(verifier.TryConfirm(receipt, out _));
        Assert.True(verifier.TryVerify(receipt, out _));
    }

    [Fact]
    public void The_public_key_cannot_sign_and_the_keys_come_from_the_settings()
    {
        Assert.False(PurchaseSettings.FromLookup(_ => null).hasPublicKey);
        Assert.False(PurchaseSettings.FromLookup(_ => null).hasPrivateKey);
        // The lookup answers for the public key variable alone. The private key therefore stays
        // absent, and the application id falls back to its default.
        var s = PurchaseSettings.FromLookup(n => n == PurchaseSettings.PublicKeyVariable ? StoreKeys.Store.publicKeyPem : null);
        Assert.Equal("tolvenmark", s.appId);
        Assert.True(s.hasPublicKey);
        Assert.False(s.hasPrivateKey);
        // The server's key holds no private part: it cannot make a receipt.
        Assert.ThrowsAny<CryptographicException>(() => PurchaseReceipts.Sign(s.PublicKey()!, "tolvenmark", "gems_250", "t1"));
    }

    [Fact]
    public void A_key_setting_may_name_a_pem_file()
    {
        // The random part of the name keeps test runs that share the temp folder from using the
        // same file.
        var file = Path.Combine(Path.GetTempPath(), "tvm-store-" + Guid.NewGuid().ToString("N") + ".pem");
        try
        {
            File.WriteAllText(file, StoreKeys.Store.privateKeyPem);
            // The setting holds a path here, not PEM text. A receipt signed with the loaded key
            // passes against the store's public key, which shows that the file's content was used.
            // The file must exist until PrivateKey has been called.
            var s = PurchaseSettings.FromLookup(n => n == PurchaseSettings.StoreKeyVariable ? file : null);
            var receipt = PurchaseReceipts.Sign(s.PrivateKey()!, "tolvenmark", "gems_250", "t7");
            Assert.True(new PurchaseVerifier(StoreKeys.Server).TryVerify(receipt, out _));
        }
        finally
        {
            File.Delete(file);
        }
    }
}

/// <summary>The purchase manager against the desktop store, with a local player on a server world.</summary>
[Collection(PlayerRegistries.Name)]
public class PurchaseManagerTests
{
    sealed class Rig : IDisposable
    {
        public readonly NpcWorld f = new();
        public readonly DesktopPurchaseService store;
        public readonly IAPManager manager;

        public Rig(bool withKey = true)
        {
            // These fields are static and outlive a test. Left set, they could make IsInitialized
            // true before this rig's store has started, and the test without a key would prove
            // nothing.
            IAPManager.m_StoreController = null;
            IAPManager.m_StoreExtensionProvider = null;
            store = new DesktopPurchaseService(withKey ? StoreKeys.StandIn : new PurchaseSettings("tolvenmark", null, null));
            f.world.SetService<IPurchaseVerifier>(new PurchaseVerifier(StoreKeys.Server));
            PlayerComponent.localPlayer = f.ana;
            var go = f.world.CreateObject("IAP");
            // The object is inactive while the component is added and given its store, so that
            // start-up on activation finds the service in place. The step afterwards lets the
            // world run a frame before a test buys anything.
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
        // The whole path runs inside this call: the store signs a receipt, the manager sends it,
        // and the server verifies it and credits the coins, so the results can be read at once.
        r.manager.Buy1313Gems();
        Assert.Equal(1313, r.f.ana.coins);
        Assert.Single(r.f.db.creditedPurchases);
    }

    [Fact]
    public void A_failed_payment_reaches_the_order_log()
    {
        using var r = new Rig();
        r.store.nextFailure = PurchaseFailureReason.UserCancelled;
        r.manager.Buy250Gems();
        Assert.Equal(0, r.f.ana.coins);
        Assert.Equal("[ORDER] Ana order failed to process: gems_250 // UserCancelled", r.f.LogFile()[^1]);
    }

    [Fact]
    public void Without_a_key_the_store_does_not_start_and_a_purchase_reports_it()
    {
        using var r = new Rig(withKey: false);
        Assert.False(IAPManager.IsInitialized());
        r.f.now += 5; // the two failure lines come from one frame; the order log takes one a second
        r.manager.Buy6750Gems();
        var lines = r.f.LogFile();
        // The first line comes from the failed start in the Rig's constructor, the last from the
        // purchase attempt.
        Assert.Equal("[ORDER] Ana order failed to process: IAPManager Init Fail: PurchasingUnavailable", lines[0]);
        Assert.Equal("[ORDER] Ana order failed to process: BuyProductID FAIL. Not initialized.", lines[^1]);
    }

    [Fact]
    public void A_purchase_delivered_without_a_local_player_stays_pending()
    {
        using var r = new Rig();
        // Cleared after the Rig is built, so the store has started normally and just the delivery
        // finds no player. The purchase must then be kept by both store and manager, as dropping
        // it would lose a paid pack.
        PlayerComponent.localPlayer = null;
        r.manager.Buy250Gems();
        Assert.Single(r.store.pending);
        Assert.Single(r.manager.awaitingCredit);
        Assert.Equal(0, r.f.ana.coins);
    }

    [Fact]
    public void An_identifier_in_other_letter_case_sends_nothing()
    {
        using var r = new Rig();
        var odd = new PurchaseProduct("GEMS_250", "GEMS_250", "$1") { receipt = "x" };
        r.manager.OnPurchaseCompleted(odd);
        // A CmdBuyGems that reached the server would have moved this time to now + 5, even with a
        // bad receipt. Zero therefore shows that nothing was sent.
        Assert.Equal(0, r.f.ana.nextRiskyActionTime);
    }
}
