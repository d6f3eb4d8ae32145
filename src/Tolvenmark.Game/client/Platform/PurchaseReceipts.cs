namespace Tolvenmark.Game.Client.Platform;

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

/// <summary>
/// The desktop store's receipt: a JSON body (application, product, transaction, state) in
/// base64, a dot and the HMAC-SHA256 of that base64 text under the store's key, in base64.
/// </summary>
public static class PurchaseReceipts
{
    public const string CompletedState = "completed";

    sealed record Body(string appId, string productId, string transactionId, string state);

    public static string Sign(byte[] key, string appId, string productId, string transactionId, string state = CompletedState)
    {
        var json = JsonSerializer.Serialize(new Body(appId, productId, transactionId, state));
        var body = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        return body + "." + Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>Reads a receipt whose signature holds under the key; false for anything else.</summary>
    public static bool TryRead(byte[] key, string? receipt, out string appId, out string productId, out string transactionId, out string state)
    {
        appId = productId = transactionId = state = "";
        if (key.Length == 0 || string.IsNullOrEmpty(receipt) || receipt.Length > 4096) return false;
        int dot = receipt.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot != receipt.LastIndexOf('.')) return false;
        var body = receipt[..dot];
        Span<byte> given = stackalloc byte[64];
        if (!Convert.TryFromBase64String(receipt[(dot + 1)..], given, out int length) || length != HMACSHA256.HashSizeInBytes) return false;
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
        if (!CryptographicOperations.FixedTimeEquals(expected, given[..length])) return false;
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
