namespace Tolvenmark.Game.Client.Platform;

/// <summary>
/// The desktop stand-in for the phone's purchase service: every registered product is for sale
/// at a fixed price text, and a purchase completes at once with a receipt signed with the
/// store's private key, which only the machine acting as the store holds. Without it the
/// service does not start. As the phone stores do, a purchase stays pending until the game
/// confirms it, and pending ones are delivered again when the service starts; with a file
/// they outlive the process.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService, IPurchaseController, IPurchaseExtensionProvider
{
    readonly PurchaseSettings settings;
    readonly string? pendingFile;
    readonly Dictionary<string, PurchaseProduct> products = new(StringComparer.Ordinal);
    IPurchaseListener? listener;
    System.Security.Cryptography.ECDsa? storeKey;

    public DesktopPurchaseService(PurchaseSettings settings, string? pendingFile = null)
    {
        this.settings = settings;
        this.pendingFile = pendingFile;
    }

    /// <summary>Price texts by product identifier; a product without one shows "-".</summary>
    public Dictionary<string, string> prices { get; } = new(StringComparer.Ordinal)
    {
        [PurchaseProducts.Gems250] = "$1.99",
        [PurchaseProducts.Gems1313] = "$9.99",
        [PurchaseProducts.Gems2875] = "$19.99",
        [PurchaseProducts.Gems6750] = "$49.99",
    };

    /// <summary>When set, the next purchase fails with this reason (a cancelled or declined payment).</summary>
    public PurchaseFailureReason? nextFailure { get; set; }

    /// <summary>Purchases delivered and not yet reported as consumed.</summary>
    public List<PurchaseProduct> pending { get; } = new();

    public void Initialize(IReadOnlyList<string> consumableProductIds, IPurchaseListener listener)
    {
        this.listener = listener;
        storeKey ??= settings.PrivateKey();
        if (storeKey == null)
        {
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        foreach (var id in consumableProductIds)
            products[id] = new PurchaseProduct(id, id, prices.TryGetValue(id, out var price) ? price : "-");
        listener.OnInitialized(this, this);
        LoadPending();
        foreach (var product in pending.ToList()) listener.OnPurchaseCompleted(product);
    }

    public PurchaseProduct? WithID(string productId) => products.TryGetValue(productId, out var p) ? p : null;

    public void InitiatePurchase(PurchaseProduct product)
    {
        if (listener == null) return;
        if (nextFailure is { } reason)
        {
            nextFailure = null;
            listener.OnPurchaseFailed(product, reason);
            return;
        }
        // Each delivery is a product object of its own, so two purchases of one pack stay apart.
        var bought = new PurchaseProduct(product.id, product.storeSpecificId, product.localizedPriceString)
        {
            receipt = PurchaseReceipts.Sign(storeKey!, settings.appId, product.id, Guid.NewGuid().ToString("N")),
        };
        pending.Add(bought);
        SavePending();
        listener.OnPurchaseCompleted(bought);
    }

    public void ConfirmPendingPurchase(PurchaseProduct product)
    {
        pending.Remove(product);
        product.receipt = null;
        SavePending();
    }

    // One line per pending purchase: product identifier, a tab, the receipt.
    void LoadPending()
    {
        if (pendingFile == null || !File.Exists(pendingFile)) return;
        foreach (var line in File.ReadAllLines(pendingFile))
        {
            int tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab <= 0) continue;
            string id = line[..tab], receipt = line[(tab + 1)..];
            if (pending.Any(p => p.receipt == receipt) || WithID(id) is not { } known) continue;
            pending.Add(new PurchaseProduct(known.id, known.storeSpecificId, known.localizedPriceString) { receipt = receipt });
        }
    }

    void SavePending()
    {
        if (pendingFile == null) return;
        try
        {
            File.WriteAllLines(pendingFile, pending.Where(p => p.receipt != null).Select(p => p.id + "\t" + p.receipt));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tolvenmark.Engine.Log.Error("pending purchases could not be written: " + e.Message);
        }
    }
}
