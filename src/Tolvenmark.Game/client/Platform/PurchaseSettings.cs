namespace Tolvenmark.Game.Client.Platform;

using System.Security.Cryptography;
using Tolvenmark.Engine;

/// <summary>
/// The purchase settings: the application's identifier, the store's public key with which the
/// server verifies receipts, and (only where the desktop stand-in store runs) the store's
/// private key that signs them. Each key is PEM text or the path of a PEM file, from the
/// environment; none is built in. Without the public key no purchase is confirmed; without
/// the private key the stand-in store does not start.
/// </summary>
public sealed record PurchaseSettings(string appId, string? publicKeyPem, string? privateKeyPem)
{
    public const string PublicKeyVariable = "TOLVENMARK_PURCHASE_PUBLIC_KEY";
    public const string StoreKeyVariable = "TOLVENMARK_STORE_PRIVATE_KEY";
    public const string AppIdVariable = "TOLVENMARK_APP_ID";
    public const string DefaultAppId = "tolvenmark";

    public static PurchaseSettings FromEnvironment() => FromLookup(Environment.GetEnvironmentVariable);

    public static PurchaseSettings FromLookup(Func<string, string?> lookup)
    {
        var app = lookup(AppIdVariable);
        return new PurchaseSettings(string.IsNullOrEmpty(app) ? DefaultAppId : app,
            Pem(lookup(PublicKeyVariable), PublicKeyVariable), Pem(lookup(StoreKeyVariable), StoreKeyVariable));
    }

    // PEM text as it is, else the content of the file it names.
    static string? Pem(string? value, string variable)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.Contains("-----BEGIN", StringComparison.Ordinal)) return value;
        try
        {
            return File.ReadAllText(value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(variable + ": the key file cannot be read: " + e.Message);
            return null;
        }
    }

    public bool hasPublicKey => publicKeyPem != null;
    public bool hasPrivateKey => privateKeyPem != null;

    /// <summary>The store's public key; none when unset or unreadable.</summary>
    public ECDsa? PublicKey() => Import(publicKeyPem, PublicKeyVariable);

    /// <summary>The store's private key; none when unset or unreadable.</summary>
    public ECDsa? PrivateKey() => Import(privateKeyPem, StoreKeyVariable);

    static ECDsa? Import(string? pem, string variable)
    {
        if (pem == null) return null;
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            Log.Error(variable + ": not a PEM elliptic-curve key: " + e.Message);
            return null;
        }
    }

    /// <summary>A fresh P-256 key pair as PEM texts (private PKCS#8, public SubjectPublicKeyInfo).</summary>
    public static (string privateKeyPem, string publicKeyPem) NewKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }
}
