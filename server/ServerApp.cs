/*
 * Puts the service together and runs it. RunAsync calls Build, which reads the options, registers
 * the services and orders the request pipeline, then PrepareAsync, which creates the data folder,
 * migrates the database and adds the default game. Only then does it start listening, so no
 * request meets an unprepared schema. Both steps report expected failures as StartupException,
 * which RunAsync turns into one line on stderr and exit code 2.
 */
using System.Net;
using System.Threading.RateLimiting;
using Dumbwaiter.Server.Board;
using Dumbwaiter.Server.Endpoints;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Ratings;
using Dumbwaiter.Server.Saves;
using Dumbwaiter.Server.Scores;
using Dumbwaiter.Server.Storage;
using Dumbwaiter.Server.Web;
using Microsoft.AspNetCore.Http.Features;

namespace Dumbwaiter.Server;

/// <summary>A start that cannot go on: one line for stderr, and exit code 2.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Builds and starts the service. Options: --data-dir PATH, --database "Host=…" (or
/// DUMBWAITER_SERVER_DATABASE) for PostgreSQL instead of SQLite, --urls (default http://127.0.0.1:5080).
/// </summary>
public static partial class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseVariable = "DUMBWAITER_SERVER_DATABASE";
    /// <summary>
    /// 65,536 bytes, used both as the limit of a request body and in the form limits, so the two
    /// stay in step.
    /// </summary>
    public const int MaxBodyBytes = 64 * 1024;

    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args);
            await PrepareAsync(app).ConfigureAwait(false);
        }
        catch (StartupException e)
        {
            await Console.Error.WriteLineAsync("Dumbwaiter server: " + e.Message).ConfigureAwait(false);
            return 2;
        }

        await app.RunAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// The optional callback can add or replace registrations before the container is built.
    /// </summary>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? services = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The default address applies only when the configuration names none.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        var settings = new ServerSettings();
        // Binding overwrites only what the Server section names; other settings keep the values
        // they were constructed with.
        builder.Configuration.GetSection("Server").Bind(settings);
        // A relative path is resolved against the current directory, not the content root. An
        // empty option counts as not given.
        string dataPath = builder.Configuration["data-dir"] is { Length: > 0 } given ? Path.GetFullPath(given) : DataFolder.Default();
        var data = new DataFolder(dataPath);
        // Only a missing option falls through to the environment variable. An option given but
        // empty is not null, so it hides the variable and OpenDatabase chooses SQLite.
        Db db = OpenDatabase(builder.Configuration["database"] ?? Environment.GetEnvironmentVariable(DatabaseVariable), data);

        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 32;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = MaxBodyBytes;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
        });
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(data);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(TimeProvider.System);
        // Built once and shared: its table of bounds is computed in the constructor and only read
        // afterwards.
        builder.Services.AddSingleton(new Plausibility(settings.Rules));
        builder.Services.AddSingleton<PlayerLimiter>();
        // One instance can serve all requests, because the store opens a connection per call and
        // keeps nothing in between.
        builder.Services.AddSingleton<PlayerStore>();
        builder.Services.AddSingleton<ScoreStore>();
        builder.Services.AddSingleton<BoardStore>();
        builder.Services.AddSingleton<SaveStore>();
        builder.Services.AddSingleton<RatingStore>();
        // Each address has a token bucket. With a burst of 20 and 5 per second, 20 requests pass
        // at once and then 5 more each second; with no queue, the rest get 429 immediately.
        // Math.Max keeps a setting of 0 or less from reaching the limiter, which demands positive
        // values. Requests without a remote address share one bucket.
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.OnRejected = (context, cancel) =>
            {
                context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                return new ValueTask(context.HttpContext.Response.WriteAsync("too many requests", cancel));
            };

            // Per address, in this copy of the service: a copy behind a load balancer counts its own share.
            limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, settings.AddressBurst),
                    TokensPerPeriod = Math.Max(1, settings.AddressPerSecond),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });
        // Runs after the registrations above because the last one for a type wins when a single
        // service is resolved. Replacing ServerSettings here does not reach the Plausibility
        // already built or the address limiter, which use the local settings.
        services?.Invoke(builder.Services);

        WebApplication app = builder.Build();
        // Middleware runs in the order it is added. This comes first, so the header is set before
        // anything later can begin an answer, a 429 included.
        app.Use((context, next) =>
        {
            // No answer of the service is to be read as anything but what it says it is.
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return next(context);
        });
        // Added before the rate limiter and the endpoints, so it encloses both.
        app.UseMiddleware<ErrorHandling>();
        app.UseRateLimiter();
        ScoreServiceEndpoints.Map(app);
        InfoEndpoints.Map(app, data);
        PlayerEndpoints.Map(app);
        BoardEndpoints.Map(app);
        return app;
    }

    /// <summary>Creates the data folder, brings the schema up to date and makes sure the default game exists.</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        DataFolder data = app.Services.GetRequiredService<DataFolder>();
        try
        {
            // Does nothing when the folder exists, and runs for PostgreSQL as well.
            Directory.CreateDirectory(data.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException("the data folder " + data.Path + " cannot be created: " + e.Message, e);
        }

        Db db = app.Services.GetRequiredService<Db>();
        ServerSettings settings = app.Services.GetRequiredService<ServerSettings>();
        try
        {
            // The migration goes first because AddGameAsync needs the games table. Both can be
            // repeated at every start: a game that exists is left alone.
            int version = await Migrator.MigrateAsync(db).ConfigureAwait(false);
            await app.Services.GetRequiredService<PlayerStore>().AddGameAsync(settings.DefaultGameId, settings.DefaultGameName).ConfigureAwait(false);
            DatabaseReady(app.Logger, db.Description, version);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException or System.Net.Sockets.SocketException)
        {
            // Line breaks in the driver's message become spaces, to keep the promise of a single
            // line on stderr.
            throw new StartupException("the database " + db.Description + " could not be prepared: " + e.Message.ReplaceLineEndings(" "), e);
        }
    }

    private static Db OpenDatabase(string? connectionString, DataFolder data)
    {
        // A blank string means SQLite. The folder need not exist yet, since PrepareAsync creates
        // it before it first uses the database.
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            return Db.ForSqlite(Path.Combine(data.Path, "dumbwaiter.db"));
        }

        try
        {
            return Db.ForPostgres(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            // The message names the bad part, never the password.
            throw new StartupException("bad --database connection string: " + e.Message.ReplaceLineEndings(" "), e);
        }
    }

    /// <summary>
    /// The logging source generator writes the body and matches the placeholders to the parameters
    /// by name, so rename them together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Database {Database}, schema version {Version}")]
    private static partial void DatabaseReady(ILogger logger, string database, int version);
}
