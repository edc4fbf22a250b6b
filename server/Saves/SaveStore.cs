using System.Data.Common;
using Dumbwaiter.Server.Storage;

namespace Dumbwaiter.Server.Saves;

/// <summary>The figures kept beside a stored save; savedAt is the save's own time.</summary>
public sealed record SaveSummary(string SavedAt, int Floors, double TotalEarned);

public sealed record StoredSave(string Text, SaveSummary Summary, long ReceivedAt);

/// <summary>One cloud save per player, replaced only by one that is not older nor behind, unless forced.</summary>
public sealed class SaveStore(Db db, TimeProvider time)
{
    public async Task<StoredSave?> GetAsync(long playerId)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        return await ReadAsync(c, null, playerId).ConfigureAwait(false);
    }

    /// <summary>Stores <paramref name="save"/>; returns the stored one and why it was kept instead, when it was.</summary>
    public async Task<(StoredSave? Kept, string? Reason)> PutAsync(long playerId, SaveRecord save, bool force)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await using DbTransaction tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        if (db.Dialect == Dialect.Postgres)
        {
            // Two uploads of one player at once must not both pass the comparison: the player's row is the lock.
            await c.ExecuteAsync("SELECT id FROM players WHERE id = @id FOR UPDATE", tx, ("id", playerId)).ConfigureAwait(false);
        }

        StoredSave? stored = await ReadAsync(c, tx, playerId).ConfigureAwait(false);
        if (stored is not null && !force && Conflict(stored.Summary, save) is { } reason)
        {
            return (stored, reason);
        }

        await c.ExecuteAsync(
            "INSERT INTO saves (player_id, save_text, saved_at, received_at, floors, total_earned) VALUES (@id, @text, @savedAt, @at, @floors, @earned) "
            + "ON CONFLICT (player_id) DO UPDATE SET save_text = excluded.save_text, saved_at = excluded.saved_at, received_at = excluded.received_at, "
            + "floors = excluded.floors, total_earned = excluded.total_earned", tx,
            ("id", playerId), ("text", save.Text), ("savedAt", save.SavedAtText), ("at", time.GetUtcNow().ToUnixTimeMilliseconds()),
            ("floors", save.Floors), ("earned", save.TotalEarned)).ConfigureAwait(false);
        await tx.CommitAsync().ConfigureAwait(false);
        return (null, null);
    }

    /// <summary>Why <paramref name="incoming"/> must not replace <paramref name="stored"/> unasked, or null.</summary>
    public static string? Conflict(SaveSummary stored, SaveRecord incoming)
    {
        if (string.CompareOrdinal(incoming.SavedAtText, stored.SavedAt) < 0)
        {
            return "the stored save is newer";
        }

        if (incoming.Floors < stored.Floors)
        {
            return "the stored save has more floors";
        }

        return incoming.TotalEarned < stored.TotalEarned ? "the stored save has earned more" : null;
    }

    private static async Task<StoredSave?> ReadAsync(DbConnection c, DbTransaction? tx, long playerId)
    {
        await using DbCommand command = c.Command(
            "SELECT save_text, saved_at, floors, total_earned, received_at FROM saves WHERE player_id = @id", tx, ("id", playerId));
        await using DbDataReader r = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await r.ReadAsync().ConfigureAwait(false))
        {
            return null;
        }

        return new StoredSave(r.GetString(0), new SaveSummary(r.GetString(1), (int)r.Long(2), r.Double(3)), r.Long(4));
    }
}
