using System.Data.Common;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Storage;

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
        await c.ExecuteAsync(
            "INSERT INTO scores (player_id, level, score, stars, income, floors, earned, posted_at) "
            + "VALUES (@player, @level, @score, @stars, @income, @floors, @earned, @at)", tx,
            ("player", player.Id), ("level", claim.Level), ("score", claim.Score), ("stars", claim.Stars), ("income", claim.Income),
            ("floors", claim.Floors), ("earned", claim.Earned), ("at", now)).ConfigureAwait(false);
        await c.ExecuteAsync(
            "UPDATE players SET on_board = 1, scored_at = @at, "
            + "best_income = CASE WHEN @income > best_income THEN @income ELSE best_income END, "
            + "best_floors = CASE WHEN @floors > best_floors THEN @floors ELSE best_floors END, "
            + "earned_base = @base, earned_base_at = @baseAt, earned_last = COALESCE(@earned, earned_last) WHERE id = @player", tx,
            ("player", player.Id), ("income", claim.Income), ("floors", claim.Floors), ("at", now), ("base", earnedBase),
            ("baseAt", earnedBaseAt), ("earned", claim.Earned)).ConfigureAwait(false);
        await tx.CommitAsync().ConfigureAwait(false);
        return null;
    }
}
