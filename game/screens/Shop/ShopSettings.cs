namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>
/// The shop's authored data: its cash packs and boost items, and where the daily gift asks for
/// the time. The defaults here are the shipped ones, used when the file is missing.
/// </summary>
public sealed class ShopSettings
{
    public const string ResourceName = "ShopSettings";

    /// <summary>Base address of the time service (scheme, host and port); empty: the device answers from its trusted clock.</summary>
    public string timeServiceUrl = string.Empty;

    /// <summary>Seconds a time request may take before it counts as failed.</summary>
    public int timeServiceTimeout = 10;

    public ShopPack[] cashPacks =
    [
        new ShopPack { value = 10, price = 10 },
        new ShopPack { value = 60, price = 50 },
        new ShopPack { value = 300, price = 200 },
    ];

    public ShopBoost[] boostItems =
    [
        new ShopBoost { time = 3600, value = 2, price = 20 },
        new ShopBoost { time = 7200, value = 3, price = 60 },
        new ShopBoost { time = 14400, value = 5, price = 150 },
    ];
}
