namespace Tolvenmark.Game.Client.Platform;

using Tolvenmark.Engine;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The client's link to the purchase service: registers the four packs, gives their prices,
/// starts purchases and sends completed ones with their receipts to the server, which verifies
/// them before crediting. A purchase stays pending with the service until the server has
/// acknowledged its credit; pending ones are sent again when the player next enters the world.
/// Failures go to the server's order log.
/// </summary>
public sealed class IAPManager : Component, IPurchaseListener
{
    public static IAPManager? Instance;
    public static IPurchaseController? m_StoreController;
    public static IPurchaseExtensionProvider? m_StoreExtensionProvider;

    public const string PRODUCT_250_GEMS = PurchaseProducts.Gems250;
    public const string PRODUCT_1313_GEMS = PurchaseProducts.Gems1313;
    public const string PRODUCT_2875_GEMS = PurchaseProducts.Gems2875;
    public const string PRODUCT_6750_GEMS = PurchaseProducts.Gems6750;

    public const string NotFoundText = "IAPManager ProdId Fail - not found or unavailable.";
    public const string NotInitializedText = "BuyProductID FAIL. Not initialized.";
    public const string InitFailPrefix = "IAPManager Init Fail: ";

    /// <summary>The platform's service; the world's when not set.</summary>
    public IPurchaseService? service;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        if (m_StoreController == null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        var s = service ?? world.GetService<IPurchaseService>();
        if (s == null)
        {
            Log.Warning("IAPManager: no purchase service in this process");
            return;
        }
        s.Initialize([PRODUCT_250_GEMS, PRODUCT_1313_GEMS, PRODUCT_2875_GEMS, PRODUCT_6750_GEMS], this);
    }

    public static bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    static string PriceOf(string productId) => m_StoreController?.WithID(productId)?.localizedPriceString ?? "";

    public string Get250Price() => PriceOf(PRODUCT_250_GEMS);
    public string Get1313Price() => PriceOf(PRODUCT_1313_GEMS);
    public string Get2875Price() => PriceOf(PRODUCT_2875_GEMS);
    public string Get6750Price() => PriceOf(PRODUCT_6750_GEMS);

    public void Buy250Gems() => BuyProductID(PRODUCT_250_GEMS);
    public void Buy1313Gems() => BuyProductID(PRODUCT_1313_GEMS);
    public void Buy2875Gems() => BuyProductID(PRODUCT_2875_GEMS);
    public void Buy6750Gems() => BuyProductID(PRODUCT_6750_GEMS);

    public void BuyProductID(string productId)
    {
        if (IsInitialized())
        {
            var product = m_StoreController!.WithID(productId);
            if (product != null && product.availableToPurchase)
            {
                m_StoreController.InitiatePurchase(product);
                return;
            }
        }
        ReportFailure(IsInitialized() ? NotFoundText : NotInitializedText);
    }

    static void ReportFailure(string message) => PlayerComponent.localPlayer?.SendCommand("CmdBuyGemsFail", message);

    public void OnInitialized(IPurchaseController controller, IPurchaseExtensionProvider extensions)
    {
        Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason reason) => ReportFailure(InitFailPrefix + reason);

    /// <summary>Delivered purchases that the server has not acknowledged yet.</summary>
    public readonly List<PurchaseProduct> awaitingCredit = new();

    public void OnPurchaseCompleted(PurchaseProduct product)
    {
        if (PurchaseProducts.AmountOf(product.id) == 0 || string.IsNullOrEmpty(product.receipt)) return;
        if (!awaitingCredit.Any(p => p.receipt == product.receipt)) awaitingCredit.Add(product);
        Send(product);
    }

    /// <summary>Sends every purchase still waiting for the server's credit (at the next login).</summary>
    public void ResendPending()
    {
        foreach (var product in awaitingCredit.ToList()) Send(product);
    }

    // Without a player in the world it waits for the next login.
    static void Send(PurchaseProduct product)
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        player.SendCommand("CmdBuyGems", PurchaseProducts.AmountOf(product.id), product.receipt ?? "");
    }

    /// <summary>The server has credited (now or earlier) the purchase of this receipt: the service may consume it.</summary>
    public void OnPurchaseCredited(string receipt)
    {
        var product = awaitingCredit.FirstOrDefault(p => p.receipt == receipt);
        if (product == null) return;
        awaitingCredit.Remove(product);
        m_StoreController?.ConfirmPendingPurchase(product);
    }

    public void OnPurchaseFailed(PurchaseProduct product, PurchaseFailureReason reason) =>
        ReportFailure(product.storeSpecificId + " // " + reason);
}
