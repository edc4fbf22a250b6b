using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Net;

namespace Dumbwaiter.Services;

/// <summary>
/// Asks a time service for the time: a GET of an https address (plain http to this machine)
/// answering whole seconds since 1970-01-01 UTC as text, as <see cref="DeviceTimeService"/>
/// does. The fetch follows the rules of <see cref="HttpsFetch"/>; a time more than
/// <see cref="TrustedClock.FarAhead"/> away from the trusted clock is refused, so one wrong
/// answer cannot stamp the game years away. Yield the query from a routine to wait for it.
/// </summary>
public sealed class TimeServiceQuery : CustomYieldInstruction, IDisposable
{
    private readonly CancellationTokenSource _abort = new();
    private bool _disposed;

    private TimeServiceQuery()
    {
    }

    public bool IsDone { get; private set; }

    /// <summary>The service's time, once it answered one that can be believed.</summary>
    public DateTime? Utc { get; private set; }

    /// <summary>Why there is no time, in words fit for the log (answer text cut short); empty when there is one.</summary>
    public string Problem { get; private set; } = string.Empty;

    public override bool KeepWaiting => !IsDone;

    /// <summary>Starts asking <paramref name="address"/>; the answer is taken on the main thread.</summary>
    public static TimeServiceQuery Ask(Uri address, TimeSpan timeout)
    {
        var query = new TimeServiceQuery();
        _ = query.RunAsync(address, timeout);
        return query;
    }

    /// <summary>Reads an answer, seconds since 1970-01-01 UTC, as a UTC time; false for anything else.</summary>
    public static bool TryReadTime(string body, out DateTime utc)
    {
        utc = default;
        if (!double.TryParse(body.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds)
            || seconds < 0
            || seconds >= (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds)
        {
            return false;
        }

        utc = DateTime.UnixEpoch.AddSeconds(Math.Floor(seconds));
        return true;
    }

    /// <summary>Stops waiting; the query ends without a time.</summary>
    public void Abort()
    {
        if (!_disposed)
        {
            _abort.Cancel();
        }
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            // A fetch still running ends at once instead of holding its socket open.
            _abort.Cancel();
            _disposed = true;
            _abort.Dispose();
        }
    }

    private async Task RunAsync(Uri address, TimeSpan timeout)
    {
        // The answer goes back to the game that asked, whichever thread the response comes on.
        MainThreadQueue mainThread = EngineContext.Current.MainThread;
        FetchAnswer answer = await HttpsFetch.GetAsync(address, timeout, _abort.Token).ConfigureAwait(false);
        mainThread.Post(() => Finish(answer));
    }

    private void Finish(FetchAnswer answer)
    {
        if (!answer.Succeeded)
        {
            Problem = answer.Problem;
        }
        else if (!TryReadTime(answer.Body, out DateTime utc))
        {
            Problem = "answered no time: " + HttpsFetch.ForLog(answer.Body);
        }
        else if ((utc - TrustedClock.UtcNow).Duration() > TrustedClock.FarAhead)
        {
            Problem = "answered " + utc.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture) + ", more than a day from the clock's " + TrustedClock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture) + "; it is not believed";
        }
        else
        {
            Utc = utc;
        }

        IsDone = true;
    }
}
