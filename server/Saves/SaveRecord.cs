/*
 * Turns an uploaded export line into a checked SaveRecord, or a reason for refusing it. TryRead
 * opens the envelope (prefix, Base64, checksum, strict UTF-8, JSON) and passes the root to
 * TryReadRecord, which checks the shape, gathers the figures and holds the best income against
 * Plausibility. On failure record is null and problem says why; on success problem is empty.
 * SaveStore then compares the figures with those of the stored save, the time as fixed-width text
 * whose ordinal order is the order of time.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dumbwaiter.Server.Scores;

namespace Dumbwaiter.Server.Saves;

/// <summary>
/// The game's export line, "DWSAVE1." + Base64 of the record's JSON + "." + its SHA-256 in hex,
/// checked as the game checks an import (checksum, then a whole record), with the figures the
/// service keeps beside it: the save's own time, its floors and its total cash earned.
/// </summary>
public sealed record SaveRecord(string Text, DateTime SavedAt, int Floors, double TotalEarned)
{
    public const string Prefix = "DWSAVE1.";

    /// <summary>The save's time as the game wrote it: the player's clock, no zone.</summary>
    public string SavedAtText => SavedAt.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, Plausibility rules, out SaveRecord? record, out string problem)
    {
        record = null;
        text = text?.Trim() ?? string.Empty;
        // Neither Base64 nor hex contains a dot, so the last one separates the checksum. The
        // prefix is 8 characters with its own dot at index 7: "DWSAVE1.abc" gives 7 and is
        // refused, and so is 8, where the data between the dots would be empty.
        int dot = text.LastIndexOf('.');
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || dot <= Prefix.Length)
        {
            problem = "not a Dumbwaiter save";
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text[Prefix.Length..dot]);
        }
        catch (FormatException)
        {
            problem = "the save is damaged: its checksum does not match";
            return false;
        }

        // The hash is taken over the decoded bytes, not over their Base64 text, and its hex may be
        // in either case.
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), text[(dot + 1)..], StringComparison.OrdinalIgnoreCase))
        {
            problem = "the save is damaged: its checksum does not match";
            return false;
        }

        try
        {
            // Without throwOnInvalidBytes, bad bytes would quietly turn into replacement
            // characters and the altered text could still parse.
            string json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The elements read from the document, which is disposed on return, so the record
            // keeps only plain values and the text.
            return TryReadRecord(text, document.RootElement, rules, out record, out problem);
        }
        catch (Exception e) when (e is DecoderFallbackException or JsonException)
        {
            problem = "the save cannot be read";
            return false;
        }
    }

    private static bool TryReadRecord(string text, JsonElement root, Plausibility rules, out SaveRecord? record, out string problem)
    {
        record = null;
        // Stands for every shape failure below; the more specific checks overwrite it before they
        // return.
        problem = "the save cannot be read";
        // The kind is tested first because looking up a property on anything but an object throws.
        if (root.ValueKind != JsonValueKind.Object
            || !Has(root, "item", JsonValueKind.Array) || !Has(root, "freeCashData", JsonValueKind.Object)
            || !Has(root, "soundSetting", JsonValueKind.Object) || !Has(root, "tutorialCompleted", JsonValueKind.Array)
            || !Has(root, "restaurant", JsonValueKind.Array)
            || !root.TryGetProperty("targetRestaurant", out JsonElement target) || !target.TryGetInt32(out int selected))
        {
            return false;
        }

        JsonElement restaurants = root.GetProperty("restaurant");
        // A zero-based index: with 3 restaurants 0 to 2 pass. An empty array has no valid index,
        // so past this point there is at least one restaurant, and latest is sure to be set after
        // the loop.
        if (selected < 0 || selected >= restaurants.GetArrayLength())
        {
            return false;
        }

        DateTime? latest = null;
        int floors = 0;
        int index = 0;
        foreach (JsonElement r in restaurants.EnumerateArray())
        {
            if (r.ValueKind != JsonValueKind.Object || !Has(r, "barrier", JsonValueKind.Object) || !Has(r, "elevator", JsonValueKind.Object)
                || !Has(r, "restaurant", JsonValueKind.Object) || !Has(r, "kitchen", JsonValueKind.Array) || !Has(r, "profile", JsonValueKind.Array)
                || !r.TryGetProperty("boost", out JsonElement boost) || boost.ValueKind != JsonValueKind.Object || !Has(boost, "boosts", JsonValueKind.Array))
            {
                return false;
            }

            JsonElement kitchens = r.GetProperty("kitchen");
            // The kitchens need only be objects; what counts is their number, one for each floor.
            foreach (JsonElement k in kitchens.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object)
                {
                    return false;
                }
            }

            if (kitchens.GetArrayLength() > rules.MaxFloor)
            {
                problem = "the save has more floors than the game";
                return false;
            }

            // A time without a zone is kept as written, with no conversion.
            if (!r.TryGetProperty("dateTime", out JsonElement time) || time.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime at))
            {
                problem = "the save has no time";
                return false;
            }

            // The save is as new as its latest restaurant: times of 10:00 and 12:00 give 12:00.
            latest = latest is null || at > latest ? at : latest;
            // All restaurants are checked, but only the selected one gives the floors: with 4 and
            // 7 kitchens and index 1 selected, floors is 7. The index must advance on every pass,
            // so the increment sits in the condition.
            if (index++ == selected)
            {
                floors = kitchens.GetArrayLength();
            }
        }

        // Without a statistics object both totals stay 0, and the save can still pass.
        double earned = 0;
        double best = 0;
        if (root.TryGetProperty("statistics", out JsonElement statistics) && statistics.ValueKind == JsonValueKind.Object)
        {
            if (!Money(statistics, "cashEarned", out earned) || !Money(statistics, "bestIncomePerSecond", out best))
            {
                problem = "the save's totals are not numbers the game makes";
                return false;
            }
        }

        // The cash has to be a valid amount, but its value is not kept.
        if (!Money(root, "cash", out _))
        {
            problem = "the save's totals are not numbers the game makes";
            return false;
        }

        // CheckIncome's text starts with "income is above", so the message reads "the save's best
        // income is above what 7 floors can make". For 0 floors the bound is 0, and only a best of
        // 0 passes.
        if (rules.CheckIncome(best, floors) is { } impossible)
        {
            problem = "the save's best " + impossible;
            return false;
        }

        // The text kept is the trimmed one, so the stored save starts with the prefix.
        record = new SaveRecord(text, latest!.Value, floors, earned);
        problem = string.Empty;
        return true;
    }

    private static bool Has(JsonElement o, string name, JsonValueKind kind) => o.TryGetProperty(name, out JsonElement v) && v.ValueKind == kind;

    // Absent counts as zero; present, it must be a finite number not below zero.
    private static bool Money(JsonElement o, string name, out double value)
    {
        value = 0;
        if (!o.TryGetProperty(name, out JsonElement v))
        {
            return true;
        }

        // The kind is tested first because TryGetDouble throws on a value that is not a number.
        // IsFinite keeps out an overflow such as 1e999.
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && double.IsFinite(value) && value >= 0;
    }
}
