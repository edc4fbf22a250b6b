namespace Dumbwaiter.Game.Core;

/// <summary>The barrier and floor-buying panel, started by the game manager and refreshed after every new floor.</summary>
public interface IBarrier
{
    void Initialize();

    void Refresh();
}
