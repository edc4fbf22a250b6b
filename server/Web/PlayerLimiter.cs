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
        // Under one a second: one token every so many seconds; at or above: so many tokens a second.
        int perMinute = Math.Max(1, settings.PlayerPerMinute);
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, settings.PlayerBurst),
            TokensPerPeriod = perMinute < 60 ? 1 : perMinute / 60,
            ReplenishmentPeriod = perMinute < 60 ? TimeSpan.FromSeconds(60.0 / perMinute) : TimeSpan.FromSeconds(1),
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
