using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;

namespace Dumbwaiter.Game.Core.Wiring;

/// <summary>The dining room as the game manager wires it at start and reads it for the idle income.</summary>
public interface IDiningRoom
{
    RestaurantData restaurantData { get; set; }

    RestaurantProperties restaurantProperties { get; }

    IManagerSlot? managerController { get; }

    void Initialize();
}
