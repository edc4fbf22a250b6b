/*
 * Drives the server with concurrent clients and turns their timings into table rows. RunAsync
 * starts the clients, which draw request numbers from one shared counter; the number decides both
 * the kind of request and, in SendAsync, the player. Each client keeps its own results and merges
 * them under a lock when the numbers run out. RunAsync then builds one Measured per kind, and
 * Format prints its rate and percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Dumbwaiter.ServerLoad;

public enum Phase
{
    ScorePosts,
    BoardReads,
    Mixed,
}

public enum Kind
{
    Registration,
    ScorePost,
    BoardRead,
    BoardReadWithRank,
}

/// <summary>Latencies of one kind of request in one phase.</summary>
public sealed record Measured(Kind Kind, long[] Ticks, int Failures)
{
    /// <summary>
    /// Ticks holds successes only, so the count, rate and latencies leave failures out.
    /// </summary>
    public string Format(Phase phase, TimeSpan elapsed)
    {
        // Sorts a copy, leaving the record's own array in its order.
        long[] sorted = [.. Ticks];
        Array.Sort(sorted);
        // Picks the sample at q times the count, cut down to a whole index: with 150 samples, 0.99
        // gives 148. No samples gives 0.
        double Ms(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {phase} | {Kind} | {sorted.Length:N0} | {Failures} | {sorted.Length / elapsed.TotalSeconds:N0}/s | {Ms(0.50):0.00} ms | {Ms(0.99):0.00} ms |");
    }
}

/// <summary>
/// A fixed number of requests from a fixed number of clients, then it stops: score posts of
/// seeded players, board reads (the top 100, alone and with the reader's own rank), and a mix with new
/// registrations. Every answer must be a success; failures are counted and shown.
/// </summary>
public sealed class LoadRun(LoadTarget target, LoadOptions options)
{
    /// <summary>
    /// As many connections as clients, so no request waits in the handler for a free one and adds
    /// that wait to its latency.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency, UseProxy = false })
    {
        BaseAddress = target.Address,
    };

    /// <summary>
    /// Becomes 1 at the first failed answer, so one run object prints a single failure.
    /// </summary>
    private int _told;

    /// <summary>
    /// Posts sent so far per player, kept between phases run on this object. Its length also limits
    /// the players used to the first 20,000.
    /// </summary>
    private readonly int[] _posts = new int[Math.Min(options.Players, 20_000)];

    /// <summary>
    /// Runs on a separate LoadRun, so the post counts and the failure flag of this one stay
    /// untouched.
    /// </summary>
    public async Task WarmUpAsync()
    {
        var warm = options with { Requests = Math.Min(2_000, options.Requests) };
        await new LoadRun(target, warm).RunAsync(Phase.Mixed);
    }

    public async Task<IReadOnlyList<Measured>> RunAsync(Phase phase)
    {
        // Board reads get a quarter of the requests, at least one: 60,000 becomes 15,000.
        int total = phase == Phase.BoardReads ? Math.Max(1, options.Requests / 4) : options.Requests;
        var ticks = new Dictionary<Kind, List<long>>();
        var failures = new Dictionary<Kind, int>();
        foreach (Kind k in Enum.GetValues<Kind>())
        {
            ticks[k] = new List<long>(total);
            failures[k] = 0;
        }

        // Starts at -1 because Interlocked.Increment returns the new value, making the first
        // request number 0.
        int next = -1;
        async Task Client()
        {
            // Kept per client so that no lock is taken between timed requests.
            var mine = new List<(Kind, long, bool)>(total / options.Concurrency + 1);
            int n;
            while ((n = Interlocked.Increment(ref next)) < total)
            {
                // In the mix, each ten numbers give one registration, seven score posts, one plain
                // board read and one with rank.
                Kind kind = phase switch
                {
                    Phase.ScorePosts => Kind.ScorePost,
                    Phase.BoardReads => n % 2 == 0 ? Kind.BoardRead : Kind.BoardReadWithRank,
                    _ => (n % 10) switch { 0 => Kind.Registration, < 8 => Kind.ScorePost, 8 => Kind.BoardRead, _ => Kind.BoardReadWithRank },
                };
                // The time covers building the request, sending it and reading the whole body.
                long start = Stopwatch.GetTimestamp();
                bool ok = await SendAsync(kind, n);
                mine.Add((kind, Stopwatch.GetTimestamp() - start, ok));
            }

            lock (ticks)
            {
                foreach ((Kind kind, long t, bool ok) in mine)
                {
                    if (ok)
                    {
                        ticks[kind].Add(t);
                    }
                    else
                    {
                        failures[kind]++;
                    }
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, options.Concurrency).Select(_ => Task.Run(Client)));
        // No lock is needed here, as all clients have finished. Kinds that this phase did not send
        // are left out.
        return ticks.Where(t => t.Value.Count > 0 || failures[t.Key] > 0).Select(t => new Measured(t.Key, [.. t.Value], failures[t.Key])).ToArray();
    }

    private async Task<bool> SendAsync(Kind kind, int n)
    {
        // Scatters neighbouring numbers over the players while staying repeatable: the low 32 bits
        // of the product, modulo the array length. With 20,000 players, n = 1 gives 15761 and n =
        // 2 gives 4226.
        int player = (int)((uint)(n * 2654435761u) % (uint)_posts.Length);
        HttpRequestMessage request;
        switch (kind)
        {
            case Kind.Registration:
                request = new HttpRequestMessage(HttpMethod.Post, "/game/add_player")
                {
                    Content = new FormUrlEncodedContent([new("gameID", "dumbwaiter"), new("playerID", Guid.NewGuid().ToString("D")), new("name", "New " + n)]),
                };
                break;
            case Kind.ScorePost:
                // A player's best grows by 1% a post, as a restaurant grows between two posts a minute apart.
                (double seeded, int floors) = LoadTarget.Seeded[player];
                // Atomic because two clients can draw the same player at once.
                int posts = Interlocked.Increment(ref _posts[player]);
                // A seeded income of 1000 is posted as 1010 first, then 1020.1; earned goes 1100,
                // then 1200.
                double income = seeded * Math.Pow(1.01, posts);
                long earned = 1000 + (100L * posts);
                request = new HttpRequestMessage(HttpMethod.Post, "/game/add_score")
                {
                    Content = new FormUrlEncodedContent(
                    [
                        new("level", floors.ToString(CultureInfo.InvariantCulture)), new("score", "1000"), new("stars", "0"),
                        new("income", income.ToString("R", CultureInfo.InvariantCulture)), new("floors", floors.ToString(CultureInfo.InvariantCulture)),
                        new("earned", earned.ToString(CultureInfo.InvariantCulture)), new("gameID", "dumbwaiter"), new("playerID", LoadTarget.Token(player)),
                    ]),
                };
                break;
            case Kind.BoardRead:
                request = new HttpRequestMessage(HttpMethod.Get, "/leaderboard.json");
                break;
            default:
                request = new HttpRequestMessage(HttpMethod.Get, "/leaderboard.json");
                request.Headers.Add("X-Player-Token", LoadTarget.Token(player));
                break;
        }

        using (request)
        using (HttpResponseMessage response = await _http.SendAsync(request))
        {
            string body = await response.Content.ReadAsStringAsync();
            // The status is tested first, so a success never uses up the one message.
            if (response.StatusCode != HttpStatusCode.OK && Interlocked.Exchange(ref _told, 1) == 0)
            {
                Console.Error.WriteLine("First failure: " + kind + " answered " + (int)response.StatusCode + " " + body);
            }

            return response.StatusCode == HttpStatusCode.OK;
        }
    }
}
