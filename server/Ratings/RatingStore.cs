/*
 * Appends each rating as a new row stamped with the injected clock, and returns the id the
 * database gave it.
 */
using System.Data.Common;
using Dumbwaiter.Server.Storage;

namespace Dumbwaiter.Server.Ratings;

/// <summary>Stars and words from the review sheet and the rate prompts' feedback.</summary>
public sealed class RatingStore(Db db, TimeProvider time)
{
    public static readonly string[] Sources = ["review", "rate", "feedback"];

    /// <summary>
    /// A null playerId stores a rating that belongs to no player; source may be null too.
    /// </summary>
    public async Task<long> AddAsync(long? playerId, int stars, string text, string? source)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        object? id = await c.ScalarAsync(
            "INSERT INTO ratings (player_id, stars, text, source, created_at) VALUES (@player, @stars, @text, @source, @at) RETURNING id", null,
            ("player", playerId), ("stars", stars), ("text", text), ("source", source), ("at", time.GetUtcNow().ToUnixTimeMilliseconds())).ConfigureAwait(false);
        // The scalar arrives as a plain object, so it is converted rather than cast to one integer
        // type.
        return Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
    }
}
