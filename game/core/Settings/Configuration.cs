namespace Dumbwaiter.Game.Core.Settings;

/// <summary>
/// The game's tuning record, authored as assets/Resources/Configuration.json and shared by
/// reference; nothing writes to it at run time.
/// </summary>
public sealed class Configuration
{
    /// <summary>Name the record is loaded by.</summary>
    public const string ResourceName = "Configuration";

    public GeneralConfiguration general = new();
    public BoostConfiguration boost = new();
    public KitchenConfiguration kitchen = new();
    public ElevatorConfiguration elevator = new();
    public RestaurantConfiguration restaurant = new();
    public FreeCashConfiguration freeCash = new();
    public Barrier[] barrier = [];
    public SkillRate[] skillRate = [];
    public ExperienceRate[] experienceRate = [];
    public SkillEffective[] skillEffective = [];
}
