namespace Tolvenmark.Game.Client.Platform;

/// <summary>Why the purchase service could not start.</summary>
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>Why a purchase did not complete.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid,
    UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown,
}

/// <summary>One consumable product as the purchase service knows it.</summary>
public sealed class PurchaseProduct
{
    public PurchaseProduct(string id, string storeSpecificId, string localizedPriceString)
    {
        this.id = id;
        this.storeSpecificId = storeSpecificId;
        this.localizedPriceString = localizedPriceString;
    }

    public string id { get; }
    public string storeSpecificId { get; }
    public string localizedPriceString { get; }
    public bool availableToPurchase { get; set; } = true;
    /// <summary>The receipt of the purchase being delivered; none otherwise.</summary>
    public string? receipt { get; set; }
}

/// <summary>The service's controller once initialised: its products and purchases.</summary>
public interface IPurchaseController
{
    PurchaseProduct? WithID(string productId);
    void InitiatePurchase(PurchaseProduct product);
    /// <summary>The delivered purchase has been handled and is consumed.</summary>
    void ConfirmPendingPurchase(PurchaseProduct product);
}

/// <summary>Platform extras of the service; the game uses none.</summary>
public interface IPurchaseExtensionProvider;

/// <summary>What the service reports back.</summary>
public interface IPurchaseListener
{
    void OnInitialized(IPurchaseController controller, IPurchaseExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason reason);
    void OnPurchaseCompleted(PurchaseProduct product);
    void OnPurchaseFailed(PurchaseProduct product, PurchaseFailureReason reason);
}

/// <summary>The platform's in-app purchase service with consumable products.</summary>
public interface IPurchaseService
{
    void Initialize(IReadOnlyList<string> consumableProductIds, IPurchaseListener listener);
}
