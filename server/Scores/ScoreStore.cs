using System.Data.Common;
using Dumbwaiter.Server.Board;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Storage;
using Dumbwaiter.Server.Web;

namespace Dumbwaiter.Server.Scores;

/// <summary>Posted scores: the history, and each player's best standing that the board reads.</summary>
public sealed class ScoreStore(Db db, Plausibility rules, TimeProvider time, PlayerLimiter limiter)
{
    /// <summary>
    /// Checks the token, the allowance and the claim, then stores it and moves the player on the
    /// board, all on one locked row in one transaction. Why the claim is impossible, or null once
    /// it is stored; a refused token or allowance throws.
    /// </summary>
    public async Task<string?> PostAsync(string tokenText, string gameId, ScoreClaim claim)
    {
        if (!PlayerToken.TryParse(tokenText, out PlayerToken token))
        {
            throw new RefusedException(StatusCodes.Status401Unauthorized, "a player token is required");
        }

        await using DbConnection c = await db.OpenAsync().ConfigureAwait(false);
        await using DbTransaction tx = await c.BeginTransactionAsync().ConfigureAwait(false);

        // The standing as it is now, held until commit (SQLite's write transaction holds the whole file).
        Standing s;
        await using (DbCommand read = c.Command(
            "SELECT game_id, secret_hash, is_test, on_board, best_income, best_floors, board_bucket, earned_base, earned_base_at, earned_last "
            + "FROM players WHERE id = @id" + (db.Dialect == Dialect.Postgres ? " FOR UPDATE" : string.Empty),
            tx, ("id", token.PublicId)))
        await using (DbDataReader r = await read.ExecuteReaderAsync().ConfigureAwait(false))
        {
            if (!await r.ReadAsync().ConfigureAwait(false))
            {
                throw new RefusedException(StatusCodes.Status404NotFound, "unknown player");
            }

            s = new Standing(r.GetString(0), r.GetString(1), r.Long(2) != 0, r.Long(3) != 0, r.Double(4), (int)r.Long(5), (int)r.Long(6),
                r.NullableDouble(7), r.NullableLong(8), r.NullableDouble(9));
        }

        if (!token.Matches(s.SecretHash))
        {
            throw new RefusedException(StatusCodes.Status403Forbidden, "wrong player secret");
        }

        if (!string.Equals(s.GameId, gameId, StringComparison.Ordinal))
        {
            throw new RefusedException(StatusCodes.Status404NotFound, "unknown player");
        }

        limiter.Take(token.PublicId);
        if (rules.CheckIncome(claim.Income, claim.Floors) is { } impossible)
        {
            return impossible;
        }

        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        double? earnedBase = s.EarnedBase;
        long? earnedBaseAt = s.EarnedBaseAt;
        if (claim.Earned is double earned)
        {
            // A total below the last one is another save brought in: the count starts again from it.
            if (earnedBase is null || earnedBaseAt is null || earned < (s.EarnedLast ?? 0))
            {
                earnedBase = earned;
                earnedBaseAt = now;
            }
            else if (rules.CheckEarned(earned - earnedBase.Value, (now - earnedBaseAt.Value) / 1000.0, Math.Max(claim.Floors, s.BestFloors)) is { } tooFast)
            {
                return tooFast;
            }
        }

        double best = Math.Max(s.BestIncome, claim.Income);
        int bucket = Buckets.Of(best);

        // One trip to the database for both.
        await c.ExecuteAsync(
            "INSERT INTO scores (player_id, level, score, stars, income, floors, earned, posted_at) "
            + "VALUES (@player, @level, @score, @stars, @income, @floors, @earned, @at); "
            + "UPDATE players SET on_board = 1, scored_at = @at, best_income = @best, best_floors = @bestFloors, board_bucket = @bucket, "
            + "earned_base = @base, earned_base_at = @baseAt, earned_last = COALESCE(@earned, earned_last) WHERE id = @player", tx,
            ("player", token.PublicId), ("level", claim.Level), ("score", claim.Score), ("stars", claim.Stars), ("income", claim.Income),
            ("floors", claim.Floors), ("earned", claim.Earned), ("at", now), ("best", best), ("bestFloors", Math.Max(s.BestFloors, claim.Floors)),
            ("bucket", bucket), ("base", earnedBase), ("baseAt", earnedBaseAt)).ConfigureAwait(false);
        if (!s.OnBoard || bucket != s.Bucket)
        {
            // Buckets only ever move up, so every transaction takes their rows in the same order.
            if (s.OnBoard)
            {
                await BoardStore.CountAsync(c, tx, s.GameId, s.IsTest, s.Bucket, -1).ConfigureAwait(false);
            }

            await BoardStore.CountAsync(c, tx, s.GameId, s.IsTest, bucket, +1).ConfigureAwait(false);
        }

        await tx.CommitAsync().ConfigureAwait(false);
        return null;
    }

    private sealed record Standing(string GameId, string SecretHash, bool IsTest, bool OnBoard, double BestIncome, int BestFloors, int Bucket,
        double? EarnedBase, long? EarnedBaseAt, double? EarnedLast);
}
