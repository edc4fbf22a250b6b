namespace Dumbwaiter.Game.Core;

/// <summary>The income boosts, started by the game manager.</summary>
public interface IBoostManager
{
    void Initialize();
}
