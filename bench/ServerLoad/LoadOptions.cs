/*
 * Turns the command line into the settings of a load run, or null when a flag is unknown, a value
 * is missing or unreadable, or a count is not positive.
 */
using System.Globalization;

namespace Dumbwaiter.ServerLoad;

public sealed record LoadOptions(string? Postgres, int Players, int Requests, int Concurrency)
{
    public static LoadOptions? Parse(string[] args)
    {
        // The environment gives the default connection; --postgres replaces it.
        string? postgres = Environment.GetEnvironmentVariable("DUMBWAITER_TEST_POSTGRES");
        bool sqlite = false;
        int players = 100_000, requests = 60_000, concurrency = 64;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--postgres" when next is not null:
                    postgres = next;
                    i++;
                    break;
                case "--sqlite":
                    sqlite = true;
                    break;
                // A failed parse matches no case and ends in the default, so "-5" or "1,000"
                // rejects the whole line. A good value is already stored by the guard, and i++
                // skips it.
                case "--players" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out players):
                case "--requests" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out requests):
                case "--concurrency" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out concurrency):
                    i++;
                    break;
                default:
                    return null;
            }
        }

        // --sqlite wins over any connection, whatever the order of the flags.
        return players > 0 && requests > 0 && concurrency > 0 ? new LoadOptions(sqlite ? null : postgres, players, requests, concurrency) : null;
    }
}
