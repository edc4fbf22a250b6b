using System.Text.Json;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using TestSupport;

namespace Server.Tests.Support;

/// <summary>The game's shipped tuning and its own rule code, to hold the service's copy against.</summary>
public static class GameRulesOfTheGame
{
    public static string Repository { get; } = RepositoryFolder.Find();

    public static Configuration Shipped { get; } = ConfigurationFile.Read(Path.Combine(Repository, "assets", "Resources", "Configuration.json"));

    /// <summary>The shop's boost items' factors, from ShopSettings.json.</summary>
    public static int[] ShopBoosts()
    {
        using JsonDocument shop = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository, "assets", "Resources", "ShopSettings.json")));
        return shop.RootElement.GetProperty("boostItems").EnumerateArray().Select(i => i.GetProperty("value").GetInt32()).ToArray();
    }

    /// <summary>
    /// What <paramref name="floors"/> kitchens at their top level make a second by the game's own
    /// rules (every cook, a short walk), under the video boost, every shop boost and the strongest skill.
    /// </summary>
    public static double BestPlay(int floors)
    {
        var rules = new GameProcess(Shipped);
        int strongest = Shipped.skillEffective.Where(s => s.skill is ManagerSkill.CookingSpeed or ManagerSkill.WalkingSpeed).Max(s => s.effective);
        double boosts = Shipped.boost.boostIncomeEffective * ShopBoosts().Sum() * strongest;
        double sum = 0;
        for (int floor = 0; floor < floors; floor++)
        {
            KitchenProperties k = rules.GetKitchenProperties(0.5f, floor, Shipped.kitchen.maxLevel, 1f);
            sum += k.transporter * k.totalExtraction;
        }

        return sum * boosts;
    }
}
