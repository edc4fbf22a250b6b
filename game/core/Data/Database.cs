using Dumbwaiter.Game.Core.Settings;

namespace Dumbwaiter.Game.Core.Data;

/// <summary>The whole saved progress of the player, stored as one JSON text.</summary>
public sealed class Database
{
    public double cash;
    public int diamond;
    public int targetRestaurant;
    public List<Item> item = new();
    public FreeCoinData freeCashData = new();
    public SoundSetting soundSetting = new();
    public List<Restaurant> restaurant = new();
    public List<int> tutorialCompleted = new();

    /// <summary>Missing from older saves, which then start counting from zero.</summary>
    public Statistics statistics = new();

    /// <summary>Used when a stored text is read back; the text fills every field.</summary>
    public Database()
    {
    }

    /// <summary>A new game: start money from the settings and one fresh restaurant.</summary>
    public Database(Configuration configuration)
    {
        cash = configuration.general.startCash;
        diamond = configuration.general.startDiamond;
        restaurant.Add(new Restaurant(configuration));
    }
}
