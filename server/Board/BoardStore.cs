using System.Data.Common;
using Dumbwaiter.Server.Storage;

namespace Dumbwaiter.Server.Board;

public sealed record BoardEntry(long Rank, long PlayerId, string Name, double Income, int Floors);

/// <summary>
/// The board of a game: players by best income per second, then floors, then who registered
/// first. Test players (development builds) have a board of their own.
/// </summary>
public sealed class BoardStore(Db db)
{
    /// <summary>The game's name as its client registered it; null for a game nobody registered.</summary>
    public async Task<string?> GameNameAsync(string gameId)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        return (string?)await c.ScalarAsync("SELECT name FROM games WHERE game_id = @game", null, ("game", gameId)).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string gameId, bool test, int count)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await using DbCommand command = c.Command(
            "SELECT id, name, best_income, best_floors FROM players WHERE game_id = @game AND is_test = @test AND on_board = 1 "
            + "ORDER BY best_income DESC, best_floors DESC, id LIMIT @count", null,
            ("game", gameId), ("test", test ? 1 : 0), ("count", count));
        await using DbDataReader r = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var rows = new List<BoardEntry>(count);
        long rank = 0;
        while (await r.ReadAsync().ConfigureAwait(false))
        {
            rows.Add(new BoardEntry(++rank, r.Long(0), r.GetString(1), r.Double(2), (int)r.Long(3)));
        }

        return rows;
    }

    /// <summary>The player's place: one more than the players ahead; null off the board.</summary>
    public async Task<BoardEntry?> RankAsync(string gameId, long playerId)
    {
        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        BoardEntry? me = null;
        int test;
        int bucket;
        await using (DbCommand command = c.Command(
            "SELECT name, best_income, best_floors, is_test, board_bucket FROM players WHERE id = @id AND game_id = @game AND on_board = 1", null,
            ("id", playerId), ("game", gameId)))
        await using (DbDataReader r = await command.ExecuteReaderAsync().ConfigureAwait(false))
        {
            if (!await r.ReadAsync().ConfigureAwait(false))
            {
                return null;
            }

            me = new BoardEntry(0, playerId, r.GetString(0), r.Double(1), (int)r.Long(2));
            test = (int)r.Long(3);
            bucket = (int)r.Long(4);
        }

        // The buckets above, then the players ahead within the own bucket (a short range of the
        // board's index), then those level on income but ahead on floors or on registration.
        object? ahead = await c.ScalarAsync(
            "SELECT (SELECT COALESCE(SUM(players), 0) FROM board_buckets WHERE game_id = @game AND is_test = @test AND bucket > @bucket) "
            + "+ (SELECT COUNT(*) FROM players WHERE game_id = @game AND is_test = @test AND on_board = 1 "
            + "AND best_income > @income AND best_income < @ceiling AND board_bucket = @bucket) "
            + "+ (SELECT COUNT(*) FROM players WHERE game_id = @game AND is_test = @test AND on_board = 1 AND best_income = @income "
            + "AND (best_floors > @floors OR (best_floors = @floors AND id < @id)))", null,
            ("game", gameId), ("test", test), ("bucket", bucket), ("income", me.Income), ("ceiling", Buckets.Ceiling(bucket)),
            ("floors", me.Floors), ("id", playerId)).ConfigureAwait(false);
        return me with { Rank = Convert.ToInt64(ahead, System.Globalization.CultureInfo.InvariantCulture) + 1 };
    }

    /// <summary>Adds <paramref name="change"/> to a bucket's count, inside the caller's transaction.</summary>
    internal static async Task CountAsync(DbConnection c, DbTransaction tx, string gameId, bool test, int bucket, int change)
    {
        await c.ExecuteAsync(
            "INSERT INTO board_buckets (game_id, is_test, bucket, players) VALUES (@game, @test, @bucket, @change) "
            + "ON CONFLICT (game_id, is_test, bucket) DO UPDATE SET players = board_buckets.players + @change", tx,
            ("game", gameId), ("test", test ? 1 : 0), ("bucket", bucket), ("change", (long)change)).ConfigureAwait(false);
    }
}
