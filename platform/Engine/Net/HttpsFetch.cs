using System.Globalization;
using System.Net.Http;

namespace Dumbwaiter.Engine.Net;

/// <summary>How a fetch of a small answer ended.</summary>
public enum FetchResult
{
    Success,

    /// <summary>The service answered something other than 2xx (a redirect too: none is followed).</summary>
    Status,

    TimedOut,

    /// <summary>No answer: unreachable, cut off, longer than <see cref="HttpsFetch.MaxBytes"/>, or given up.</summary>
    Failed,
}

/// <summary>What a fetch brought back; <see cref="Problem"/> says what went wrong in words fit for the log.</summary>
public readonly record struct FetchAnswer(FetchResult Result, int Status, string Body, string Problem)
{
    public bool Succeeded => Result == FetchResult.Success;
}

/// <summary>
/// A GET of a small answer from an outside service (the update feed, the time service): https
/// only (plain http to this machine alone, for a local server), no redirect followed, at most
/// <see cref="MaxBytes"/> read, and a time-out. Text that came from the answer is cut with
/// <see cref="ForLog"/> before it reaches the log.
/// </summary>
public static class HttpsFetch
{
    /// <summary>Longest answer read; these services answer a few dozen bytes.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>Longest piece of an answer quoted in a log line.</summary>
    public const int MaxLogChars = 120;

    /// <summary>Bounds of a time-out: a setting outside them (or not a number) is taken as the nearest.</summary>
    public const double ShortestTimeoutSeconds = 0.1;

    public const double LongestTimeoutSeconds = 120;

    /// <summary>Whether <paramref name="address"/> may be asked: https, or plain http to this machine.</summary>
    public static bool IsAllowed(Uri address) =>
        address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback));

    /// <summary>A time-out of <paramref name="seconds"/>, kept within the bounds (NaN counts as the longest).</summary>
    public static TimeSpan Timeout(double seconds) =>
        TimeSpan.FromSeconds(double.IsNaN(seconds) ? LongestTimeoutSeconds : Math.Clamp(seconds, ShortestTimeoutSeconds, LongestTimeoutSeconds));

    /// <summary>Asks <paramref name="address"/>; never throws for what a network or a service can do.</summary>
    public static async Task<FetchAnswer> GetAsync(Uri address, TimeSpan timeout, CancellationToken abort = default)
    {
        if (!IsAllowed(address))
        {
            return new FetchAnswer(FetchResult.Failed, 0, string.Empty, "is not an https address: " + ForLog(address.OriginalString));
        }

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(timeout);
        try
        {
            using HttpResponseMessage response = await Client.Shared.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return new FetchAnswer(FetchResult.Status, status, string.Empty, "answered " + status.ToString(CultureInfo.InvariantCulture));
            }

            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                return TooLong(status);
            }

            await using Stream stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            byte[] buffer = new byte[MaxBytes + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total), limit.Token).ConfigureAwait(false)) > 0)
            {
                total += read;
            }

            return total > MaxBytes
                ? TooLong(status)
                : new FetchAnswer(FetchResult.Success, status, System.Text.Encoding.UTF8.GetString(buffer, 0, total), string.Empty);
        }
        catch (OperationCanceledException) when (!abort.IsCancellationRequested)
        {
            return new FetchAnswer(FetchResult.TimedOut, 0, string.Empty, "did not answer in time");
        }
        catch (OperationCanceledException)
        {
            return new FetchAnswer(FetchResult.Failed, 0, string.Empty, "was given up");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new FetchAnswer(FetchResult.Failed, 0, string.Empty, "could not be reached: " + ForLog(e.Message));
        }
    }

    /// <summary>
    /// <paramref name="text"/> as a log line may quote it: on one line, and cut to
    /// <see cref="MaxLogChars"/> characters with its full length said.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        int shown = Math.Min(text.Length, MaxLogChars);
        var line = new System.Text.StringBuilder(shown + 32);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            line.Append(char.IsControl(c) ? ' ' : c);
        }

        if (shown < text.Length)
        {
            line.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return line.ToString();
    }

    private static FetchAnswer TooLong(int status) =>
        new(FetchResult.Failed, status, string.Empty, "answered more than " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");

    /// <summary>
    /// The HTTP client, made on the first fetch: most starts ask no service, and the HTTP stack
    /// costs about 2 MB resident once loaded.
    /// </summary>
    private static class Client
    {
        public static readonly HttpClient Shared = new(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }
}
