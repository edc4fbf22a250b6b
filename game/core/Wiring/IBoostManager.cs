namespace Dumbwaiter.Game.Core;

/// <summary>The income boosts, started by the game manager.</summary>
public interface IBoostManager
{
    void Initialize();

    /// <summary>Takes the time since the save's time off every boost, as a start does.</summary>
    void CatchUp();
}
