using System.Threading.RateLimiting;

namespace Dumbwaiter.Server.Web;

/// <summary>
/// Requests a registered player may make, counted once the token is checked (so nobody can use
/// up another player's allowance). Counted per copy of the service: behind a load balancer each
/// copy allows this much, which bounds a player all the same.
/// </summary>
public sealed class PlayerLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<long> _limiter;

    public PlayerLimiter(ServerSettings settings)
    {
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, settings.PlayerBurst),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 / Math.Max(1, settings.PlayerPerMinute)),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        _limiter = PartitionedRateLimiter.Create<long, long>(id => RateLimitPartition.GetTokenBucketLimiter(id, _ => options));
    }

    public void Take(long playerId)
    {
        using RateLimitLease lease = _limiter.AttemptAcquire(playerId);
        if (!lease.IsAcquired)
        {
            throw new RefusedException(StatusCodes.Status429TooManyRequests, "too many requests");
        }
    }

    public void Dispose() => _limiter.Dispose();
}
