using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Wiring;

namespace Game.Tests;

/// <summary>A dining room of the test's figures, in the place the game manager wires at start.</summary>
internal sealed class TestDiningRoom : IDiningRoom
{
    public RestaurantData restaurantData { get; set; } = null!;

    public RestaurantProperties restaurantProperties { get; set; }

    public IManagerSlot? managerController { get; set; }

    public int Initialized { get; private set; }

    public void Initialize() => Initialized++;
}
