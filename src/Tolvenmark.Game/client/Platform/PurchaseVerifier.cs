namespace Tolvenmark.Game.Client.Platform;

using System.Security.Cryptography;
using Tolvenmark.Engine;

/// <summary>A purchase whose receipt the store confirmed.</summary>
public readonly record struct ConfirmedPurchase(string productId, string transactionId, int amount);

/// <summary>The server's check of purchase receipts, and its memory of what it has credited.</summary>
public interface IPurchaseVerifier
{
    /// <summary>A completed purchase of this application and of one of the packs, whether credited or not.</summary>
    bool TryVerify(string? receipt, out ConfirmedPurchase purchase);
    /// <summary>As <see cref="TryVerify"/>, and not credited before as far as this process knows.</summary>
    bool TryConfirm(string? receipt, out ConfirmedPurchase purchase);
    /// <summary>Remembers the purchase as credited; false when it already was.</summary>
    bool MarkCredited(ConfirmedPurchase purchase);
}

/// <summary>
/// Verifies the desktop store's signed receipts with the store's public key. What it remembers
/// of credited transactions only saves a database round trip: the database's record of
/// credited purchases, written with the coins, decides.
/// </summary>
public sealed class PurchaseVerifier : IPurchaseVerifier
{
    readonly PurchaseSettings settings;
    readonly ECDsa? publicKey;
    readonly HashSet<string> credited = new(StringComparer.Ordinal);

    public PurchaseVerifier(PurchaseSettings settings)
    {
        this.settings = settings;
        publicKey = settings.PublicKey();
        if (publicKey == null) Log.Warning("no purchase public key is set (" + PurchaseSettings.PublicKeyVariable + "): no purchase will be credited");
    }

    /// <summary>The server's verifier, with its settings from the environment.</summary>
    public static PurchaseVerifier FromEnvironment() => new(PurchaseSettings.FromEnvironment());

    public bool TryVerify(string? receipt, out ConfirmedPurchase purchase)
    {
        purchase = default;
        if (!PurchaseReceipts.TryRead(publicKey, receipt, out var app, out var product, out var transaction, out var state)) return false;
        if (!string.Equals(app, settings.appId, StringComparison.Ordinal)) return false;
        if (!string.Equals(state, PurchaseReceipts.CompletedState, StringComparison.Ordinal)) return false;
        int amount = PurchaseProducts.AmountOf(product);
        if (amount == 0 || transaction.Length == 0 || transaction.Length > 200 || transaction.Any(char.IsControl)) return false;
        purchase = new ConfirmedPurchase(product, transaction, amount);
        return true;
    }

    public bool TryConfirm(string? receipt, out ConfirmedPurchase purchase) =>
        TryVerify(receipt, out purchase) && !credited.Contains(purchase.transactionId);

    public bool MarkCredited(ConfirmedPurchase purchase) => credited.Add(purchase.transactionId);
}
