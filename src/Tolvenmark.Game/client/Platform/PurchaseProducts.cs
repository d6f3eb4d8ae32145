namespace Tolvenmark.Game.Client.Platform;

/// <summary>The four premium currency packs, shared by the store client and the server.</summary>
public static class PurchaseProducts
{
    public const string Gems250 = "gems_250", Gems1313 = "gems_1313", Gems2875 = "gems_2875", Gems6750 = "gems_6750";

    /// <summary>Product identifier and amount of premium currency, in the order the client compares them.</summary>
    public static readonly IReadOnlyList<(string id, int amount)> Packs =
    [
        (Gems250, 250), (Gems1313, 1313), (Gems2875, 2875), (Gems6750, 6750),
    ];

    /// <summary>The amount of a pack by its exact identifier; 0 for any other identifier.</summary>
    public static int AmountOf(string? productId)
    {
        foreach (var (id, amount) in Packs)
            if (string.Equals(id, productId, StringComparison.Ordinal)) return amount;
        return 0;
    }
}
