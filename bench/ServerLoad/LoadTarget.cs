/*
 * Sets up and tears down the server that a load run is aimed at. StartAsync makes a temp folder
 * and, if asked, a new database, starts the server, waits for it to print its address and only
 * then seeds the players. Seeded and Token let the load run act as those players. Seeded is
 * static, so a later start replaces it. DisposeAsync stops the process before removing the
 * database and the folder.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Dumbwaiter.Server.Board;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Storage;
using Npgsql;
using NpgsqlTypes;

namespace Dumbwaiter.ServerLoad;

/// <summary>
/// The service as its own Release process on a fresh database (a new PostgreSQL database on the
/// given cluster, or SQLite in a temp folder), with a board of players seeded straight into it.
/// </summary>
public sealed partial class LoadTarget : IAsyncDisposable
{
    /// <summary>
    /// SeedAsync stores the hash of this for each player, and Token sends it in plain form, so the
    /// two must use the same value.
    /// </summary>
    public const string Secret = "bench-secret-bench-secret";

    /// <summary>
    /// Seeding writes player rows directly, so the per-bucket totals are counted from them
    /// afterwards; it must run once the rows are in.
    /// </summary>
    private const string CountBuckets =
        "INSERT INTO board_buckets (game_id, is_test, bucket, players) SELECT game_id, is_test, board_bucket, COUNT(*) FROM players WHERE on_board = 1 GROUP BY game_id, is_test, board_bucket";

    private readonly Process _process;
    private readonly string _dataDir;
    /// <summary>
    /// Connection to the database made for this run; null means SQLite, with nothing to drop.
    /// </summary>
    private readonly string? _postgres;
    /// <summary>
    /// The connection string as given, needed to drop that database from outside it.
    /// </summary>
    private readonly string? _admin;

    private LoadTarget(Process process, Uri address, string dataDir, string? postgres, string? admin, string description)
    {
        _process = process;
        Address = address;
        _dataDir = dataDir;
        _postgres = postgres;
        _admin = admin;
        Description = description;
    }

    public Uri Address { get; }

    /// <summary>Each seeded player's best income and floors, in the order of their numbers.</summary>
    public static (double Income, int Floors)[] Seeded { get; private set; } = [];

    public string Description { get; }

    public static async Task<LoadTarget> StartAsync(LoadOptions options)
    {
        string dataDir = Directory.CreateTempSubdirectory("dw-load-").FullName;
        string? postgres = null;
        if (options.Postgres is not null)
        {
            // A database name cannot be a query parameter, so it is joined into the SQL; the
            // prefix and twelve hex digits need no quoting.
            string name = "dwload_" + Guid.NewGuid().ToString("N")[..12];
            await using (var admin = new NpgsqlConnection(options.Postgres))
            {
                await admin.OpenAsync();
                await new NpgsqlCommand("CREATE DATABASE " + name, admin).ExecuteNonQueryAsync();
            }

            postgres = new NpgsqlConnectionStringBuilder(options.Postgres) { Database = name }.ConnectionString;
        }

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Dumbwaiter.Server.dll"));
        // Port 0 lets the system choose a free port, so the address has to be read from the
        // output. The Lifetime category stays at Information because the listening line is logged
        // there; under the Warning default it would be missing and the start would time out.
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
            "--Server:AddressBurst=1000000000", "--Server:AddressPerSecond=1000000000",
            "--Server:PlayerBurst=1000000000", "--Server:PlayerPerMinute=1000000000",
            "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
        ];
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        if (postgres is not null)
        {
            info.ArgumentList.Add("--database");
            info.ArgumentList.Add(postgres);
        }

        Process process = Process.Start(info)!;
        // Lets StartAsync resume on another thread instead of inside the output handler.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains("Exception", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("server: " + e.Data);
            }

            // Data is null when the stream ends. TrySetResult keeps the first address and ignores
            // later matches.
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m)
            {
                listening.TrySetResult(new Uri(m.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        // Both streams are read for the life of the process; a full pipe would otherwise block the
        // server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Throws a TimeoutException if no address appears within a minute.
        Uri address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));

        // Opens the same storage the server was given: the new database, or the file inside its
        // data folder.
        Db db = postgres is not null ? Db.ForPostgres(postgres) : Db.ForSqlite(Path.Combine(dataDir, "dumbwaiter.db"));
        await using (db)
        {
            await SeedAsync(db, options.Players);
        }

        return new LoadTarget(process, address, dataDir, postgres, options.Postgres, postgres is not null ? "PostgreSQL 15" : "SQLite");
    }

    /// <summary>The token of seeded player number <paramref name="index"/> (from 0).</summary>
    public static string Token(int index) => (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Secret;

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
        if (_postgres is not null)
        {
            // Pooled connections to the database would otherwise stay open. The drop goes through
            // the admin connection, since PostgreSQL cannot drop the database a session is
            // connected to.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(_admin);
            await admin.OpenAsync();
            string name = new NpgsqlConnectionStringBuilder(_postgres).Database!;
            await new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)", admin).ExecuteNonQueryAsync();
        }

        // Last, once the server has exited and let go of its files.
        Directory.Delete(_dataDir, recursive: true);
    }

    // Players 1..N on the board with spread-out best incomes, all sharing one known secret.
    private static async Task SeedAsync(Db db, int players)
    {
        string hash = PlayerToken.Hash(Secret);
        // The fixed seed repeats the same floors and incomes each run. Both branches draw floors
        // first and income second, so both databases get the same figures; only the client ids
        // differ.
        var random = new Random(25);
        Seeded = new (double, int)[players];
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using DbConnection c = await db.OpenAsync();
        if (c is NpgsqlConnection pg)
        {
            // Values carry no names in a binary COPY, so the writes below must follow this column
            // order and types. The importer must be disposed before the connection can run the
            // next command.
            await using (NpgsqlBinaryImporter copy = await pg.BeginBinaryImportAsync(
                "COPY players (game_id, client_id, secret_hash, name, is_test, registered_at, on_board, best_income, best_floors, board_bucket) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = 0; i < players; i++)
                {
                    int floors = 1 + random.Next(30);
                    await copy.StartRowAsync();
                    await copy.WriteAsync("dumbwaiter", NpgsqlDbType.Text);
                    await copy.WriteAsync(Guid.NewGuid().ToString("D"), NpgsqlDbType.Text);
                    await copy.WriteAsync(hash, NpgsqlDbType.Text);
                    await copy.WriteAsync("Chef " + i, NpgsqlDbType.Text);
                    await copy.WriteAsync(0, NpgsqlDbType.Integer);
                    await copy.WriteAsync(now, NpgsqlDbType.Bigint);
                    await copy.WriteAsync(1, NpgsqlDbType.Integer);
                    // Ten to a random share of the floor count: 3 floors and a draw of 0.5 give
                    // 10^1.5, about 31.6. The exponent starts at 0, so no income is below 1.
                    double income = Math.Pow(10, random.NextDouble() * floors);
                    Seeded[i] = (income, floors);
                    await copy.WriteAsync(income, NpgsqlDbType.Double);
                    await copy.WriteAsync(floors, NpgsqlDbType.Integer);
                    await copy.WriteAsync(Buckets.Of(income), NpgsqlDbType.Integer);
                }

                // Without this call, disposing the importer cancels the copy and no rows are kept.
                await copy.CompleteAsync();
            }

            await c.ExecuteAsync(CountBuckets, null);
            // Refreshes the planner's statistics after the bulk load, so queries are not planned
            // as for an empty table.
            await new NpgsqlCommand("ANALYZE players", pg).ExecuteNonQueryAsync();
            return;
        }

        // One transaction for all rows; otherwise SQLite would commit each insert on its own,
        // which is far slower.
        await using DbTransaction tx = await c.BeginTransactionAsync();
        // One command serves all rows: the loop replaces client, name, income, floors and bucket,
        // while hash and time stay as set here.
        await using DbCommand insert = c.Command(
            "INSERT INTO players (game_id, client_id, secret_hash, name, is_test, registered_at, on_board, best_income, best_floors, board_bucket) "
            + "VALUES ('dumbwaiter', @client, @hash, @name, 0, @at, 1, @income, @floors, @bucket)", tx,
            ("client", ""), ("hash", hash), ("name", ""), ("at", now), ("income", 0.0), ("floors", 0), ("bucket", 0));
        for (int i = 0; i < players; i++)
        {
            int floors = 1 + random.Next(30);
            insert.Parameters["client"].Value = Guid.NewGuid().ToString("D");
            insert.Parameters["name"].Value = "Chef " + i;
            double income = Math.Pow(10, random.NextDouble() * floors);
            Seeded[i] = (income, floors);
            insert.Parameters["income"].Value = income;
            insert.Parameters["floors"].Value = floors;
            insert.Parameters["bucket"].Value = Buckets.Of(income);
            await insert.ExecuteNonQueryAsync();
        }

        // Counted inside the transaction, so players and totals become visible together.
        await c.ExecuteAsync(CountBuckets, tx);
        await tx.CommitAsync();
        await c.ExecuteAsync("ANALYZE", null);
    }

    /// <summary>
    /// Group 1 is the address that StartAsync turns into a Uri.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
