namespace Dumbwaiter.Server;

/// <summary>The service's settings: appsettings.json's "Server" section, then the command line.</summary>
public sealed class ServerSettings
{
    /// <summary>The game whose board the pages show when no game is named; created at start.</summary>
    public string DefaultGameId { get; set; } = "dumbwaiter";

    public string DefaultGameName { get; set; } = "Dumbwaiter";

    /// <summary>Requests one address may make: a bucket of this size, refilled at this rate a second.</summary>
    public int AddressBurst { get; set; } = 120;

    public int AddressPerSecond { get; set; } = 20;

    /// <summary>Requests one registered player may make: a bucket of this size, refilled at this rate a minute.</summary>
    public int PlayerBurst { get; set; } = 20;

    public int PlayerPerMinute { get; set; } = 30;

    /// <summary>Rows on the board page and in its JSON.</summary>
    public int BoardSize { get; set; } = 100;

    public GameRules Rules { get; set; } = new();
}

/// <summary>
/// The numbers of the game's economy (Configuration.json) that bound what a player can earn,
/// with the allowances of this service. A claim above the bound is impossible in the game.
/// </summary>
public sealed class GameRules
{
    public int MaxFloor { get; set; } = 30;
    public int KitchenMaxLevel { get; set; } = 400;
    public int BarrierStep { get; set; } = 7;
    public double BaseUnlockPrice { get; set; } = 10;
    public double UnlockPriceFactor { get; set; } = 7;
    public double UnlockBarrierFactor { get; set; } = 2;
    // A 32-bit float in the game's settings: the bound works with the same value.
    public float TransporterCapacityFactor { get; set; } = 1.12f;
    public double UpgradeBonusFactor { get; set; } = 10;
    public double BaseCookingTime { get; set; } = 3;

    /// <summary>One cook, and one more at each of bonusTransporterLevel's six levels.</summary>
    public int MaxTransporters { get; set; } = 7;

    /// <summary>boost.boostIncomeEffective: the video boost's factor.</summary>
    public double BoostIncomeEffective { get; set; } = 2;

    /// <summary>The shop's boost items held at once: their factors add up (2 + 3 + 5).</summary>
    public double MaxItemBoost { get; set; } = 10;

    /// <summary>The strongest manager skill on a speed (skillEffective, a master's 5).</summary>
    public double MaxSkillEffective { get; set; } = 5;

    /// <summary>Room for a minute's sales that empty stock piled up before it.</summary>
    public double Headroom { get; set; } = 2;

    /// <summary>Seconds of income cash may run ahead of the time seen: the shop's instant cash (instantCoinTime) a few times over.</summary>
    public double EarnedGraceSeconds { get; set; } = 4 * 3600;
}
