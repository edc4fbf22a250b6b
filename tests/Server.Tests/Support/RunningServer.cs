/*
 * Starts the service inside the test process and clears it away afterwards. StartAsync is the way
 * in: it makes the data folder and, for PostgreSQL, a database, then builds, prepares and starts
 * the app, and wraps it only once it listens. Tests talk to it through Http and look behind it
 * through Db and Log. DisposeAsync takes it all down again, users before the things they use.
 */
using System.Data.Common;
using Dumbwaiter.Server;
using Dumbwaiter.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Server.Tests.Support;

/// <summary>
/// The real service on a free port of 127.0.0.1, in this process, on an empty database of its
/// own (an SQLite file in a fresh data folder, or a new PostgreSQL database), with real HTTP.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string? _postgres;

    /// <summary>
    /// Needs an app that has already started: port 0 asks the system for a free port, and the
    /// server's address feature holds the real one only after the bind.
    /// </summary>
    private RunningServer(WebApplication app, string dataDir, string? postgres, LogCapture log)
    {
        _app = app;
        DataDir = dataDir;
        _postgres = postgres;
        Log = log;
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Http = new HttpClient { BaseAddress = new Uri(address) };
    }

    public HttpClient Http { get; }

    public string DataDir { get; }

    public LogCapture Log { get; }

    public Db Db => _app.Services.GetRequiredService<Db>();

    public static async Task<RunningServer> StartAsync(string database, IDictionary<string, string>? settings = null, TimeProvider? time = null, string[]? moreArgs = null)
    {
        Databases.Require(database);
        string dataDir = Directory.CreateTempSubdirectory("dw-server-test-").FullName;
        string? postgres = database == Databases.Postgres ? await Databases.CreatePostgresAsync() : null;
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir };
        if (postgres is not null)
        {
            args.AddRange(["--database", postgres]);
        }

        // Each setting becomes one argument in the Server section: key "X" with value "5" is
        // passed as --Server:X=5.
        foreach ((string key, string value) in settings ?? new Dictionary<string, string>())
        {
            args.Add("--Server:" + key + "=" + value);
        }

        args.AddRange(moreArgs ?? []);
        var log = new LogCapture();
        // Clearing the providers leaves the capture as the place the log goes, from Debug upwards.
        // The clock is registered under the type TimeProvider, whichever subclass the test passes,
        // and a null leaves the service's own choice in place.
        WebApplication app = ServerApp.Build(args.ToArray(), services =>
        {
            services.AddLogging(l => l.ClearProviders().AddProvider(log).SetMinimumLevel(LogLevel.Debug));
            if (time is not null)
            {
                services.AddSingleton(time);
            }
        });
        await ServerApp.PrepareAsync(app);
        await app.StartAsync();
        return new RunningServer(app, dataDir, postgres, log);
    }

    /// <summary>Rows in each table of the service, to show a refused request stored nothing.</summary>
    public async Task<string> CountRowsAsync()
    {
        // The result is one line such as "games=1 players=2 scores=0 saves=0 ratings=0", so a test
        // can compare the text from before a request with that from after it.
        await using DbConnection c = await Db.OpenAsync();
        var counts = new List<string>();
        foreach (string table in new[] { "games", "players", "scores", "saves", "ratings" })
        {
            await using DbCommand command = c.CreateCommand();
            // A table name cannot be a query parameter, so it is joined in from the fixed list
            // above.
            command.CommandText = "SELECT COUNT(*) FROM " + table;
            counts.Add(table + "=" + Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
        }

        return string.Join(' ', counts);
    }

    public async ValueTask DisposeAsync()
    {
        // The app must be stopped and disposed before the database is dropped and the folder
        // deleted, since it may still hold connections and files there.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_postgres is not null)
        {
            await Databases.DropPostgresAsync(_postgres);
        }

        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left for the system's temp cleaning.
        }
    }
}
