using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;

namespace Game.Tests.Production;

/// <summary>
/// An hour of a late game, every place managed, from a fixed seed: what the save holds afterwards is
/// pinned, so making the engine or the game faster can never change what a player earns.
/// </summary>
public sealed class OneHourTests
{
    [Fact]
    public void AnHourOfManagedPlayEndsWithThePinnedSave()
    {
        using var game = new GameHost(seed: 20261223);
        game.ManageLateGame();

        game.Host.RunFor(3600);
        game.Host.Quit();

        using JsonDocument saved = JsonDocument.Parse(game.SavedText);
        double cash = saved.RootElement.GetProperty("cash").GetDouble();
        JsonElement restaurant = saved.RootElement.GetProperty("restaurant")[0];
        double carried = restaurant.GetProperty("elevator").GetProperty("cash").GetDouble();
        double onFloors = 0;
        foreach (JsonElement floor in restaurant.GetProperty("kitchen").EnumerateArray())
        {
            onFloors += floor.GetProperty("cash").GetDouble();
        }

        // Figures of the engine and game before any speed-up. A deliberate change of the rules or of
        // the building's layout (walking distances) moves them; a speed-up never may.
        Assert.Equal(9314225415d, cash);
        Assert.Equal(570223234563d, carried);
        Assert.Equal(7671911895483d, onFloors);
    }
}
