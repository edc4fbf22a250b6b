/*
 * Keeps the games and players tables, holding no state of its own: each database method opens a
 * connection and closes it on return. RegisterAsync hands out a PlayerToken and stores only the
 * hash of its secret; AuthenticateAsync later parses such a token, loads the row with FindAsync
 * and compares the hashes. DeleteAsync must also correct the board's counts, which ScoreStore
 * raises as scores are posted, so it does everything in one transaction.
 */
using System.Data.Common;
using Dumbwaiter.Server.Storage;

namespace Dumbwaiter.Server.Players;

/// <summary>A registered player as the checks of a request need it.</summary>
public sealed record PlayerRow(long Id, string GameId, string SecretHash, string Name, bool IsTest);

/// <summary>
/// The outcomes of AuthenticateAsync, listed after Granted in the order its checks run. A player
/// row comes back with Granted alone.
/// </summary>
public enum Access
{
    Granted,
    Malformed,
    UnknownPlayer,
    WrongSecret,
    OtherGame,
}

/// <summary>Games and players: registration, the check of a player's token, renaming and deletion.</summary>
public sealed class PlayerStore(Db db, TimeProvider time)
{
    /// <summary>
    /// Read takes these columns by position (0 is id, 4 is is_test), so a change of order or number
    /// here must be made there too.
    /// </summary>
    private const string PlayerColumns = "id, game_id, secret_hash, name, is_test";

    /// <summary>
    /// UTC milliseconds since the Unix epoch, from the injected clock; they go into created_at and
    /// registered_at.
    /// </summary>
    public long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Creates the game; one that exists keeps its name (no client may rename a game). True when it was new.</summary>
    public async Task<bool> AddGameAsync(string gameId, string name)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        // A conflict inserts no row, so the count is 0 for a known game and 1 for a new one.
        return await c.ExecuteAsync(
            "INSERT INTO games (game_id, name, created_at) VALUES (@id, @name, @at) ON CONFLICT (game_id) DO NOTHING", null,
            ("id", gameId), ("name", name), ("at", Now)).ConfigureAwait(false) > 0;
    }

    public async Task<bool> GameExistsAsync(string gameId)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        return await c.ScalarAsync("SELECT 1 FROM games WHERE game_id = @id", null, ("id", gameId)).ConfigureAwait(false) is not null;
    }

    /// <summary>A new player for the client's fresh id; null when that id is taken already.</summary>
    public async Task<PlayerToken?> RegisterAsync(string gameId, string clientId, string name, string? facebookId, bool test)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        // A return or exception before CommitAsync disposes the transaction, which rolls it back.
        await using DbTransaction tx = await c.BeginTransactionAsync().ConfigureAwait(false);

        // The secret is drawn before the row exists, so the row never holds a placeholder.
        PlayerToken draft = PlayerToken.Issue(1);
        object? id = await c.ScalarAsync(
            "INSERT INTO players (game_id, client_id, secret_hash, name, facebook_id, is_test, registered_at) "
            + "VALUES (@game, @client, @hash, @name, @fb, @test, @at) ON CONFLICT (game_id, client_id) DO NOTHING RETURNING id", tx,
            ("game", gameId), ("client", clientId), ("hash", PlayerToken.Hash(draft.Secret)), ("name", name), ("fb", facebookId),
            ("test", test ? 1 : 0), ("at", Now)).ConfigureAwait(false);
        // DO NOTHING also returns no id, so null here means that this game already has a player
        // with the client id.
        if (id is null)
        {
            return null;
        }

        await tx.CommitAsync().ConfigureAwait(false);
        // The 1 given to Issue only filled the place until the database chose the id: for row 57
        // the token becomes "57." plus the same secret. This return value is the one chance to
        // pass the secret on, since the row has just its hash.
        return draft with { PublicId = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture) };
    }

    /// <summary>Checks <paramref name="tokenText"/> against the stored hash (and the game, when one is named).</summary>
    public async Task<(Access Access, PlayerRow? Player)> AuthenticateAsync(string? tokenText, string? gameId)
    {
        if (!PlayerToken.TryParse(tokenText, out PlayerToken token))
        {
            return (Access.Malformed, null);
        }

        PlayerRow? row = await FindAsync(token.PublicId).ConfigureAwait(false);
        if (row is null)
        {
            return (Access.UnknownPlayer, null);
        }

        // The secret is checked before the game, so OtherGame is told only to a caller who holds
        // the right secret.
        if (!token.Matches(row.SecretHash))
        {
            return (Access.WrongSecret, null);
        }

        // A null gameId skips this check; otherwise the ids must match exactly, case included.
        if (gameId is not null && !string.Equals(gameId, row.GameId, StringComparison.Ordinal))
        {
            return (Access.OtherGame, null);
        }

        return (Access.Granted, row);
    }

    public async Task<PlayerRow?> FindAsync(long id)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await using DbCommand command = c.Command("SELECT " + PlayerColumns + " FROM players WHERE id = @id", null, ("id", id));
        await using DbDataReader r = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await r.ReadAsync().ConfigureAwait(false) ? Read(r) : null;
    }

    /// <summary>
    /// A null argument leaves its column as it is, through COALESCE, so null cannot clear a value.
    /// An id without a row updates nothing and raises no error.
    /// </summary>
    public async Task UpdateProfileAsync(long id, string? name, string? facebookId)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await c.ExecuteAsync(
            "UPDATE players SET name = COALESCE(@name, name), facebook_id = COALESCE(@fb, facebook_id) WHERE id = @id", null,
            ("id", id), ("name", name), ("fb", facebookId)).ConfigureAwait(false);
    }

    /// <summary>Removes the player with everything kept for them.</summary>
    public async Task DeleteAsync(long id)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await using DbTransaction tx = await c.BeginTransactionAsync().ConfigureAwait(false);
        // On PostgreSQL, FOR UPDATE locks the same row that ScoreStore.PostAsync locks. Without it
        // a score posted at this moment could move the player to another bucket after the read,
        // and the wrong bucket would be lowered below.
        await using (DbCommand read = c.Command(
            "SELECT game_id, is_test, on_board, board_bucket FROM players WHERE id = @id" + (db.Dialect == Dialect.Postgres ? " FOR UPDATE" : string.Empty),
            tx, ("id", id)))
        await using (DbDataReader r = await read.ExecuteReaderAsync().ConfigureAwait(false))
        {
            // A player who is not on the board was never counted in a bucket, so there is nothing
            // to take back.
            if (await r.ReadAsync().ConfigureAwait(false) && r.Long(2) != 0)
            {
                (string game, bool test, int bucket) = (r.GetString(0), r.Long(1) != 0, (int)r.Long(3));
                // The values are copied out and the reader closed first, because CountAsync runs
                // another command on the same connection. The second disposal at the end of the
                // block does nothing.
                await r.DisposeAsync().ConfigureAwait(false);
                // Takes back the +1 that posting a score added for this game, test flag and
                // bucket.
                await Board.BoardStore.CountAsync(c, tx, game, test, bucket, -1).ConfigureAwait(false);
            }
        }

        await c.ExecuteAsync("DELETE FROM scores WHERE player_id = @id", tx, ("id", id)).ConfigureAwait(false);
        await c.ExecuteAsync("DELETE FROM saves WHERE player_id = @id", tx, ("id", id)).ConfigureAwait(false);
        // Ratings outlive the player: only the link is cut, leaving the same null player_id that
        // RatingStore writes for a rating without a player.
        await c.ExecuteAsync("UPDATE ratings SET player_id = NULL WHERE player_id = @id", tx, ("id", id)).ConfigureAwait(false);
        // The player's row goes last, after the rows that refer to it.
        await c.ExecuteAsync("DELETE FROM players WHERE id = @id", tx, ("id", id)).ConfigureAwait(false);
        await tx.CommitAsync().ConfigureAwait(false);
    }

    private static PlayerRow Read(DbDataReader r) => new(r.Long(0), r.GetString(1), r.GetString(2), r.GetString(3), r.Long(4) != 0);
}
