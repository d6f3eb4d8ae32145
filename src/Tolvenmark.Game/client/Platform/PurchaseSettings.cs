namespace Tolvenmark.Game.Client.Platform;

using System.Text;

/// <summary>
/// The purchase store's settings: the application's identifier and the key that signs and
/// verifies receipts. The key comes from the environment and is never built in; without one
/// no purchase is confirmed.
/// </summary>
public sealed record PurchaseSettings(string appId, byte[] key)
{
    public const string KeyVariable = "TOLVENMARK_PURCHASE_KEY";
    public const string AppIdVariable = "TOLVENMARK_APP_ID";
    public const string DefaultAppId = "tolvenmark";

    public static PurchaseSettings FromEnvironment() => FromLookup(Environment.GetEnvironmentVariable);

    public static PurchaseSettings FromLookup(Func<string, string?> lookup)
    {
        var app = lookup(AppIdVariable);
        var key = lookup(KeyVariable);
        return new PurchaseSettings(string.IsNullOrEmpty(app) ? DefaultAppId : app,
            string.IsNullOrEmpty(key) ? [] : Encoding.UTF8.GetBytes(key));
    }

    public bool hasKey => key.Length > 0;
}
