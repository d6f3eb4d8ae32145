namespace Tolvenmark.Game.Client.Platform;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;

/// <summary>A purchase whose receipt the store confirmed.</summary>
public readonly record struct ConfirmedPurchase(string productId, string transactionId, int amount);

/// <summary>The server's check of purchase receipts, and its memory of what it has credited.</summary>
public interface IPurchaseVerifier
{
    /// <summary>A completed purchase of this application and of one of the packs, not credited before.</summary>
    bool TryConfirm(string? receipt, out ConfirmedPurchase purchase);
    /// <summary>Records the purchase as credited; false when it already was (or cannot be recorded).</summary>
    bool MarkCredited(ConfirmedPurchase purchase);
}

/// <summary>
/// Verifies the desktop store's signed receipts. Credited transactions are kept in a set and,
/// when a file is given, appended to it, so that a receipt is credited once across restarts.
/// </summary>
public sealed class PurchaseVerifier : IPurchaseVerifier
{
    public const string CreditedFileName = "credited_purchases.txt";

    readonly PurchaseSettings settings;
    readonly string? creditedFile;
    readonly HashSet<string> credited = new(StringComparer.Ordinal);

    public PurchaseVerifier(PurchaseSettings settings, string? creditedFile = null)
    {
        this.settings = settings;
        this.creditedFile = creditedFile;
        if (!settings.hasKey) Log.Warning("no purchase key is set (" + PurchaseSettings.KeyVariable + "): no purchase will be credited");
        if (creditedFile != null && File.Exists(creditedFile))
            foreach (var line in File.ReadAllLines(creditedFile))
                if (line.Length > 0) credited.Add(line);
    }

    /// <summary>The server's verifier: settings from the environment, credited purchases in the application's data folder.</summary>
    public static PurchaseVerifier FromEnvironment() =>
        new(PurchaseSettings.FromEnvironment(), Path.Combine(ApplicationData.folder, CreditedFileName));

    public bool TryConfirm(string? receipt, out ConfirmedPurchase purchase)
    {
        purchase = default;
        if (!PurchaseReceipts.TryRead(settings.key, receipt, out var app, out var product, out var transaction, out var state)) return false;
        if (!string.Equals(app, settings.appId, StringComparison.Ordinal)) return false;
        if (!string.Equals(state, PurchaseReceipts.CompletedState, StringComparison.Ordinal)) return false;
        int amount = PurchaseProducts.AmountOf(product);
        // A transaction id travels as one line of the credited file.
        if (amount == 0 || transaction.Length == 0 || transaction.Length > 200 || transaction.Contains('\n') || transaction.Contains('\r')) return false;
        if (credited.Contains(transaction)) return false;
        purchase = new ConfirmedPurchase(product, transaction, amount);
        return true;
    }

    public bool MarkCredited(ConfirmedPurchase purchase)
    {
        if (credited.Contains(purchase.transactionId)) return false;
        if (creditedFile != null)
        {
            try
            {
                File.AppendAllText(creditedFile, purchase.transactionId + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not recorded means not credited: a restart could otherwise credit it again.
                Log.Error("credited purchase " + purchase.transactionId + " could not be recorded: " + e.Message);
                return false;
            }
        }
        credited.Add(purchase.transactionId);
        return true;
    }
}
