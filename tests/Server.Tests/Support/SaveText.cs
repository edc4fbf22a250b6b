/*
 * Builds save texts for upload: Record writes the JSON, Export wraps it with a prefix and a
 * checksum, and Of does both with the default best income and cash.
 */
using System.Security.Cryptography;
using System.Text;

namespace Server.Tests.Support;

/// <summary>Export lines as the game writes them, of a record with the parts a load requires.</summary>
public static class SaveText
{
    /// <summary>A record of <paramref name="floors"/> floors saved at <paramref name="savedAt"/> (the game's "G" text), <paramref name="earned"/> earned.</summary>
    public static string Record(int floors, double earned, DateTime savedAt, double best = 10, string cash = "1234.5")
    {
        // Floors count from 0, so floors = 2 gives entries for floors 0 and 1, and floors = 0
        // gives an empty kitchen array. The floorsBought statistic below takes the same count.
        string kitchens = string.Join(',', Enumerable.Range(0, floors).Select(i => "{\"level\":3,\"floor\":" + i + ",\"cash\":0}"));
        // Noon on 3 January 2027 becomes "01/03/2027 12:00:00". Fractions of a second are lost, so
        // saves that should differ in time must lie at least a second apart.
        string time = savedAt.ToString("G", System.Globalization.CultureInfo.InvariantCulture);
        // The cash text goes in unquoted and unchecked, so it must be a JSON value by itself.
        return "{\"cash\":" + cash + ",\"diamond\":10,\"targetRestaurant\":0,\"item\":[],"
            + "\"freeCashData\":{\"free\":true,\"watchAds\":0,\"lastTimeWatchAd\":\"" + time + "\",\"lastTimeGetFree\":\"" + time + "\"},"
            + "\"soundSetting\":{\"sound\":false,\"music\":false,\"notation\":0},"
            + "\"restaurant\":[{\"idleCash\":5,\"dateTime\":\"" + time + "\",\"boost\":{\"boostRemaining\":0,\"boosts\":[]},"
            + "\"barrier\":{\"state\":0,\"unlockRemaining\":0,\"nextBarrierFloor\":5},\"elevator\":{\"level\":2,\"cash\":0},"
            + "\"restaurant\":{\"level\":2},\"kitchen\":[" + kitchens + "],\"profile\":[],"
            + "\"kitchenRecruitment\":0,\"elevatorRecruitment\":0,\"restaurantRecruitment\":0}],"
            + "\"tutorialCompleted\":[1,2],"
            + "\"statistics\":{\"cashEarned\":" + earned.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            + ",\"cashSpentOnUpgrades\":0,\"managersHired\":0,\"skillsUsed\":0,\"floorsBought\":" + floors
            + ",\"barriersCleared\":0,\"videosWatched\":0,\"timePlayed\":60,\"timeAwayPaid\":0,\"bestIncomePerSecond\":"
            + best.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "}}";
    }

    /// <summary>"DWSAVE1." + Base64 + "." + SHA-256 hex, as the settings' "Export save" makes it.</summary>
    public static string Export(string recordJson)
    {
        // The hash covers the UTF-8 bytes of the record, not their Base64 text, so an edited
        // record has to go through Export again.
        byte[] bytes = Encoding.UTF8.GetBytes(recordJson);
        return "DWSAVE1." + Convert.ToBase64String(bytes) + "." + Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    public static string Of(int floors, double earned, DateTime savedAt) => Export(Record(floors, earned, savedAt));
}
