using System.Data.Common;
using Dumbwaiter.Server.Board;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Storage;
using Dumbwaiter.Server.Web;

namespace Dumbwaiter.Server.Scores;

/// <summary>Posted scores: the history, and each player's best standing that the board reads.</summary>
public sealed class ScoreStore(Db db, Plausibility rules, TimeProvider time)
{
    /// <summary>Why the claim is refused, or null once it is stored and on the board.</summary>
    public async Task<string?> PostAsync(PlayerRow player, ScoreClaim claim)
    {
        if (rules.CheckIncome(claim.Income, claim.Floors) is { } impossible)
        {
            return impossible;
        }

        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        double? earnedBase = player.EarnedBase;
        long? earnedBaseAt = player.EarnedBaseAt;
        if (claim.Earned is double earned)
        {
            // A total below the last one is another save brought in: the count starts again from it.
            if (earnedBase is null || earnedBaseAt is null || earned < (player.EarnedLast ?? 0))
            {
                earnedBase = earned;
                earnedBaseAt = now;
            }
            else
            {
                int floors = Math.Max(claim.Floors, player.BestFloors);
                if (rules.CheckEarned(earned - earnedBase.Value, (now - earnedBaseAt.Value) / 1000.0, floors) is { } tooFast)
                {
                    return tooFast;
                }
            }
        }

        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await using DbTransaction tx = await c.BeginTransactionAsync().ConfigureAwait(false);

        // The standing as it is now, held until commit (SQLite's write transaction holds the whole file).
        bool onBoard;
        double oldBest;
        int oldFloors;
        int oldBucket;
        await using (DbCommand read = c.Command(
            "SELECT on_board, best_income, best_floors, board_bucket FROM players WHERE id = @id" + (db.Dialect == Dialect.Postgres ? " FOR UPDATE" : string.Empty),
            tx, ("id", player.Id)))
        await using (DbDataReader r = await read.ExecuteReaderAsync().ConfigureAwait(false))
        {
            if (!await r.ReadAsync().ConfigureAwait(false))
            {
                throw new RefusedException(StatusCodes.Status404NotFound, "unknown player");
            }

            (onBoard, oldBest, oldFloors, oldBucket) = (r.Long(0) != 0, r.Double(1), (int)r.Long(2), (int)r.Long(3));
        }

        double best = Math.Max(oldBest, claim.Income);
        int bucket = Buckets.Of(best);
        // One trip to the database for both.
        await c.ExecuteAsync(
            "INSERT INTO scores (player_id, level, score, stars, income, floors, earned, posted_at) "
            + "VALUES (@player, @level, @score, @stars, @income, @floors, @earned, @at); "
            + "UPDATE players SET on_board = 1, scored_at = @at, best_income = @best, best_floors = @bestFloors, board_bucket = @bucket, "
            + "earned_base = @base, earned_base_at = @baseAt, earned_last = COALESCE(@earned, earned_last) WHERE id = @player", tx,
            ("player", player.Id), ("level", claim.Level), ("score", claim.Score), ("stars", claim.Stars), ("income", claim.Income),
            ("floors", claim.Floors), ("earned", claim.Earned), ("at", now), ("best", best), ("bestFloors", Math.Max(oldFloors, claim.Floors)),
            ("bucket", bucket), ("base", earnedBase), ("baseAt", earnedBaseAt)).ConfigureAwait(false);
        if (!onBoard || bucket != oldBucket)
        {
            // Buckets only ever move up, so every transaction takes their rows in the same order.
            if (onBoard)
            {
                await BoardStore.CountAsync(c, tx, player.GameId, player.IsTest, oldBucket, -1).ConfigureAwait(false);
            }

            await BoardStore.CountAsync(c, tx, player.GameId, player.IsTest, bucket, +1).ConfigureAwait(false);
        }

        await tx.CommitAsync().ConfigureAwait(false);
        return null;
    }
}
