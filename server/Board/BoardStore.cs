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
        await using (DbCommand command = c.Command(
            "SELECT name, best_income, best_floors, is_test FROM players WHERE id = @id AND game_id = @game AND on_board = 1", null,
            ("id", playerId), ("game", gameId)))
        await using (DbDataReader r = await command.ExecuteReaderAsync().ConfigureAwait(false))
        {
            if (!await r.ReadAsync().ConfigureAwait(false))
            {
                return null;
            }

            me = new BoardEntry(0, playerId, r.GetString(0), r.Double(1), (int)r.Long(2));
            test = (int)r.Long(3);
        }

        object? ahead = await c.ScalarAsync(
            "SELECT COUNT(*) FROM players WHERE game_id = @game AND is_test = @test AND on_board = 1 AND "
            + "(best_income > @income OR (best_income = @income AND (best_floors > @floors OR (best_floors = @floors AND id < @id))))", null,
            ("game", gameId), ("test", test), ("income", me.Income), ("floors", me.Floors), ("id", playerId)).ConfigureAwait(false);
        return me with { Rank = Convert.ToInt64(ahead, System.Globalization.CultureInfo.InvariantCulture) + 1 };
    }
}
