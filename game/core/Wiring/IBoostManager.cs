namespace Dumbwaiter.Game.Core.Wiring;

/// <summary>The income boosts, started by the game manager.</summary>
public interface IBoostManager
{
    void Initialize();

    /// <summary>Takes the time since the save's time off every boost, as a start does.</summary>
    void CatchUp();

    /// <summary>What the running boosts multiply the income by; 1 with none.</summary>
    int IncomeMultiplier { get; }
}
