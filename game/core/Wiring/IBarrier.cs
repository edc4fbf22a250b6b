namespace Dumbwaiter.Game.Core.Wiring;

/// <summary>The barrier and floor-buying panel, started by the game manager and refreshed after every new floor.</summary>
public interface IBarrier
{
    void Initialize();

    void Refresh();

    /// <summary>Takes the time since the save's time off a running timer, as a start does.</summary>
    void CatchUp();
}
