namespace Tolvenmark.Game.Client.Platform;

/// <summary>
/// The desktop stand-in for the phone's purchase service: every registered product is for sale
/// at a fixed price text, and a purchase completes at once with a receipt signed under the
/// store's key. Without a key the service does not start.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService, IPurchaseController, IPurchaseExtensionProvider
{
    readonly PurchaseSettings settings;
    readonly Dictionary<string, PurchaseProduct> products = new(StringComparer.Ordinal);
    IPurchaseListener? listener;

    public DesktopPurchaseService(PurchaseSettings settings) => this.settings = settings;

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
        if (!settings.hasKey)
        {
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        foreach (var id in consumableProductIds)
            products[id] = new PurchaseProduct(id, id, prices.TryGetValue(id, out var price) ? price : "-");
        listener.OnInitialized(this, this);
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
        product.receipt = PurchaseReceipts.Sign(settings.key, settings.appId, product.id, Guid.NewGuid().ToString("N"));
        pending.Add(product);
        listener.OnPurchaseCompleted(product);
    }

    public void ConfirmPendingPurchase(PurchaseProduct product)
    {
        pending.Remove(product);
        product.receipt = null;
    }
}
