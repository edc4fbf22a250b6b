namespace Dumbwaiter.Game.Core.Data;

/// <summary>Where a worker or a manager serves; stored as its number.</summary>
public enum Location
{
    Kitchen = 0,
    Elevator = 1,
    Restaurant = 2,
}
