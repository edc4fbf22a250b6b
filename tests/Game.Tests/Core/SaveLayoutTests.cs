/*
 * Holds the save's JSON layout fixed: key names, their order, value kinds and enumeration numbers.
 * The first test adds one entry to lists that start empty, parses the text from Json.ToJson and
 * compares the names that Keys collects with literal lists. The second test writes, reads and
 * writes again, and compares the two texts. Renaming, reordering or adding a written member fails
 * the first test, while the second would still pass if reading and writing changed together.
 */
using System.Text.Json;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

public sealed class SaveLayoutTests
{
    /// <summary>
    /// Compared as a sequence, so position counts as well as spelling: a new key in the save needs
    /// its entry here at the place where it is written.
    /// </summary>
    private static readonly string[] s_databaseKeys = ["cash", "diamond", "targetRestaurant", "item", "freeCashData", "soundSetting", "restaurant", "tutorialCompleted", "statistics"];
    private static readonly string[] s_restaurantKeys = ["idleCash", "dateTime", "boost", "barrier", "elevator", "restaurant", "kitchen", "profile", "kitchenRecruitment", "elevatorRecruitment", "restaurantRecruitment", "awayOffer"];

    [Fact]
    public void NewRecordWritesEveryKeyInOrderWithItsType()
    {
        Configuration configuration = TestConfiguration.Create();
        // The new record already holds one restaurant, which the lines below index without adding
        // it.
        var database = new Database(configuration);
        // A manager, a floor, a boost and an item are added because an empty array would leave no
        // element whose keys could be read.
        database.restaurant[0].profile.Add(new ManagerProfile { state = ManagerState.Boosting, location = Location.Elevator, skill = ManagerSkill.LoadExpansion, experience = Experience.Master });
        // In double arithmetic 0.1 + 0.2 is 0.30000000000000004, so a writer that rounded to 0.3
        // would fail the exact comparison further down.
        database.restaurant[0].kitchen.Add(new KitchenData { floor = 0, cash = 0.1 + 0.2 });
        database.restaurant[0].boost.boosts.Add(new Boost { duration = 60, effective = 2, remaining = 30 });
        database.item.Add(new Item { duration = 600, effective = 3, itemCount = 2 });

        using JsonDocument document = JsonDocument.Parse(Json.ToJson(database));
        JsonElement root = document.RootElement;
        // These objects are compared with their full key list, so an extra key fails as surely as
        // a missing one.
        Assert.Equal(s_databaseKeys, Keys(root));
        Assert.Equal(JsonValueKind.Number, root.GetProperty("cash").ValueKind);
        Assert.Equal(40, root.GetProperty("cash").GetDouble());
        Assert.Equal(7, root.GetProperty("diamond").GetInt32());
        Assert.Equal(["duration", "effective", "itemCount"], Keys(root.GetProperty("item")[0]));
        Assert.Equal(["free", "watchAds", "lastTimeWatchAd", "lastTimeGetFree"], Keys(root.GetProperty("freeCashData")));
        Assert.Equal(JsonValueKind.True, root.GetProperty("freeCashData").GetProperty("free").ValueKind);
        Assert.Equal(["sound", "music", "notation"], Keys(root.GetProperty("soundSetting")));
        Assert.Equal(0, root.GetProperty("soundSetting").GetProperty("notation").GetInt32());
        Assert.Equal(
            ["cashEarned", "cashFromSales", "cashFromAwayPay", "cashFromPacks", "cashFromGiftsAndVideos", "cashSpentOnUpgrades", "managersHired", "skillsUsed", "floorsBought", "barriersCleared", "videosWatched", "timePlayed", "timeAwayPaid", "bestIncomePerSecond"],
            Keys(root.GetProperty("statistics")));
        Assert.Equal(JsonValueKind.False, root.GetProperty("soundSetting").GetProperty("music").ValueKind);
        Assert.Equal(JsonValueKind.Array, root.GetProperty("tutorialCompleted").ValueKind);

        JsonElement restaurant = root.GetProperty("restaurant")[0];
        Assert.Single(root.GetProperty("restaurant").EnumerateArray());
        Assert.Equal(s_restaurantKeys, Keys(restaurant));
        Assert.Equal(["boostRemaining", "boosts"], Keys(restaurant.GetProperty("boost")));
        Assert.Equal(["duration", "effective", "remaining"], Keys(restaurant.GetProperty("boost").GetProperty("boosts")[0]));
        Assert.Equal(["state", "unlockRemaining", "nextBarrierFloor"], Keys(restaurant.GetProperty("barrier")));
        Assert.Equal(5, restaurant.GetProperty("barrier").GetProperty("nextBarrierFloor").GetInt32());
        Assert.Equal(["level", "cash"], Keys(restaurant.GetProperty("elevator")));
        Assert.Equal(1, restaurant.GetProperty("elevator").GetProperty("level").GetInt32());
        Assert.Equal(["level"], Keys(restaurant.GetProperty("restaurant")));
        Assert.Equal(1, restaurant.GetProperty("restaurant").GetProperty("level").GetInt32());
        Assert.Equal(["level", "floor", "cash"], Keys(restaurant.GetProperty("kitchen")[0]));
        Assert.Equal(0.1 + 0.2, restaurant.GetProperty("kitchen")[0].GetProperty("cash").GetDouble()); // full round-trip precision

        JsonElement profile = restaurant.GetProperty("profile")[0];
        // The order differs from the initializer above, because the text follows the serializer's
        // order and not the order in which members were set.
        Assert.Equal(["assign", "price", "kitchenFloor", "remainingTime", "lastActive", "location", "skill", "state", "experience"], Keys(profile));
        Assert.Equal(JsonValueKind.String, profile.GetProperty("lastActive").ValueKind);
        Assert.Equal(string.Empty, profile.GetProperty("lastActive").GetString());
        Assert.Equal(1, profile.GetProperty("state").GetInt32()); // enumerations as numbers
        Assert.Equal(1, profile.GetProperty("location").GetInt32());
        Assert.Equal(5, profile.GetProperty("skill").GetInt32());
        Assert.Equal(3, profile.GetProperty("experience").GetInt32());
    }

    [Fact]
    public void RecordSurvivesARoundTrip()
    {
        // Values with long fractions or a large exponent, such as 1.0 / 3 and 1e21 / 7, show any
        // digits lost on the way through text.
        var database = new Database(TestConfiguration.Create()) { cash = 1234567.891011, diamond = 3 };
        database.restaurant[0].kitchen.Add(new KitchenData { level = 12, floor = 0, cash = 1.0 / 3 });
        database.restaurant[0].profile.Add(new ManagerProfile { assign = true, price = 1e21 / 7, state = ManagerState.Cooldown, remainingTime = 17, lastActive = "03/09/2024 16:30:00" });
        database.tutorialCompleted.AddRange([1, 2, 3]);
        string text = Json.ToJson(database);
        // Comparing texts covers all that is written without an equality method on Database. A
        // member the serializer leaves out is missing from both texts, so this test can't notice
        // it.
        Assert.Equal(text, Json.ToJson(Json.FromJson<Database>(text)));
    }

    /// <summary>
    /// Returns the names in document order, which the order checks rely on. EnumerateObject throws
    /// when the element is not an object, so a wrong kind fails here too.
    /// </summary>
    private static string[] Keys(JsonElement element)
    {
        var keys = new List<string>();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            keys.Add(property.Name);
        }

        return keys.ToArray();
    }
}
