namespace Tolvenmark.Game.Client.Platform;

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

/// <summary>
/// The desktop store's receipt: a JSON body (application, product, transaction, state) in
/// base64, a dot and the store's ECDSA P-256 / SHA-256 signature of that base64 text, in base64.
/// Only the store holds the private key; whoever verifies needs only the public one.
/// </summary>
public static class PurchaseReceipts
{
    public const string CompletedState = "completed";
    public const int MaxReceiptLength = 4096;

    sealed record Body(string appId, string productId, string transactionId, string state);

    public static string Sign(ECDsa storeKey, string appId, string productId, string transactionId, string state = CompletedState)
    {
        var json = JsonSerializer.Serialize(new Body(appId, productId, transactionId, state));
        var body = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        return body + "." + Convert.ToBase64String(storeKey.SignData(Encoding.ASCII.GetBytes(body), HashAlgorithmName.SHA256));
    }

    /// <summary>Reads a receipt whose signature holds under the store's public key; false for anything else.</summary>
    public static bool TryRead(ECDsa? publicKey, string? receipt, out string appId, out string productId, out string transactionId, out string state)
    {
        appId = productId = transactionId = state = "";
        if (publicKey == null || string.IsNullOrEmpty(receipt) || receipt.Length > MaxReceiptLength) return false;
        int dot = receipt.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot != receipt.LastIndexOf('.')) return false;
        var body = receipt[..dot];
        Span<byte> signature = stackalloc byte[256];
        if (!Convert.TryFromBase64String(receipt[(dot + 1)..], signature, out int length)) return false;
        if (!publicKey.VerifyData(Encoding.ASCII.GetBytes(body), signature[..length], HashAlgorithmName.SHA256)) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize<Body>(Encoding.UTF8.GetString(Convert.FromBase64String(body)));
            if (parsed == null || parsed.appId == null || parsed.productId == null || parsed.transactionId == null || parsed.state == null) return false;
            (appId, productId, transactionId, state) = (parsed.appId, parsed.productId, parsed.transactionId, parsed.state);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
    }
}
