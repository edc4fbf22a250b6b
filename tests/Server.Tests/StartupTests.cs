/*
 * Checks what the server does when its database or data folder cannot be used. The start-up tests
 * launch it as a ServerProcess, because the exit code and the error lines can only be judged from
 * outside, and wait for it to end. The last test uses RunningServer instead: it registers a
 * player, takes the database away and then sends requests. Port 0 lets the system choose a free
 * port, so servers do not collide.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Server.Tests.Support;
using TestSupport;

namespace Server.Tests;

/// <summary>A start that cannot go on says why in one line on stderr and exits with 2; a database lost later costs a 503, never the process.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the connection string and the start of the
    /// expected line. The first two are refused for their form; the third is well formed but nobody
    /// answers, and its expected text stops before the port, which differs between runs. Each
    /// string has the same password, so the test can search the output for it.
    /// </summary>
    public static TheoryData<string, string, string> BadDatabases => new()
    {
        { "not a connection string", "Host=127.0.0.1;Password=hunter22;Nonsense", "bad --database connection string" },
        { "no host", "Database=dumbwaiter;Password=hunter22", "bad --database connection string" },
        { "a port where nothing listens", "Host=127.0.0.1;Port=" + Loopback.FreePort() + ";Username=dw;Password=hunter22;Timeout=3", "the database PostgreSQL 127.0.0.1:" },
    };

    [Theory]
    [MemberData(nameof(BadDatabases))]
    public void ABadDatabaseEndsTheStartWithOneLineAndExitCode2(string what, string database, string line)
    {
        using ServerProcess server = ServerProcess.Start("--urls", "http://127.0.0.1:0", "--data-dir", TempDir(), "--database", database);

        // Assert.True with a message puts the label and the server's output into the failure,
        // which a bare comparison of exit codes would not show.
        Assert.True(server.WaitForExit() == 2, what + ": " + server.Output);
        string[] errors = server.Errors();
        Assert.Single(errors);
        Assert.StartsWith("Dumbwaiter server: " + line, errors[0], StringComparison.Ordinal);
        Assert.DoesNotContain("hunter22", server.Output, StringComparison.Ordinal);
        Assert.Null(server.Address);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task AMigrationThatFailsEndsTheStartWithOneLineAndExitCode2(string database)
    {
        // Has to come first: the PostgreSQL branch needs the cluster that this call makes sure of.
        Databases.Require(database);
        string dataDir = TempDir();
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir };
        // Stays null on SQLite, which tells the finally block that there is no database to drop.
        string? postgres = null;

        // A database that holds a table of the first migration's name, made by something else.
        const string Clash = "CREATE TABLE games (something_else INTEGER)";
        if (database == Databases.Postgres)
        {
            postgres = await Databases.CreatePostgresAsync();
            await using var c = new NpgsqlConnection(postgres);
            await c.OpenAsync();
            await new NpgsqlCommand(Clash, c).ExecuteNonQueryAsync();
            args.AddRange(["--database", postgres]);
        }
        else
        {
            // The clashing table goes into dumbwaiter.db in the data folder passed to the server,
            // which is why this branch adds no --database argument.
            await using var c = new SqliteConnection("Data Source=" + Path.Combine(dataDir, "dumbwaiter.db"));
            await c.OpenAsync();
            await using var create = c.CreateCommand();
            create.CommandText = Clash;
            await create.ExecuteNonQueryAsync();
        }

        try
        {
            using ServerProcess server = ServerProcess.Start(args.ToArray());
            Assert.True(server.WaitForExit() == 2, server.Output);
            string[] errors = server.Errors();
            Assert.Single(errors);
            Assert.Contains("could not be prepared", errors[0], StringComparison.Ordinal);
        }
        finally
        {
            // Pooled connections can hold the SQLite file open after they are disposed; clearing
            // the pools closes them.
            SqliteConnection.ClearAllPools();
            if (postgres is not null)
            {
                // The server process is declared inside the try, so it is already disposed when
                // its database is dropped.
                await Databases.DropPostgresAsync(postgres);
            }
        }
    }

    [Fact]
    public void ADataFolderThatIsAFileEndsTheStartWithOneLineAndExitCode2()
    {
        // A folder cannot be created where a file has the name, whatever rights the user has, so
        // the failure does not depend on permissions.
        string file = Path.Combine(TempDir(), "not-a-folder");
        File.WriteAllText(file, "x");
        using ServerProcess server = ServerProcess.Start("--urls", "http://127.0.0.1:0", "--data-dir", file);
        Assert.True(server.WaitForExit() == 2, server.Output);
        Assert.Single(server.Errors());
        Assert.StartsWith("Dumbwaiter server: the data folder " + file + " cannot be created", server.Errors()[0], StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task ADatabaseLostWhileRunningAnswers503AndALogLine(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        // Registered while the database still works, so the score post below carries a real token.
        string token = await client.RegisterAsync("Ana");

        if (database == Databases.Postgres)
        {
            await using var admin = new NpgsqlConnection(Databases.PostgresAdmin);
            await admin.OpenAsync();
            // The server's own connection is asked for the name, while the drop runs on the admin
            // connection, since PostgreSQL does not drop the database a session is connected to.
            // FORCE ends the server's open sessions, which would otherwise block the drop.
            string name = (string)(await new NpgsqlCommand("SELECT current_database()", (NpgsqlConnection)await server.Db.OpenAsync()).ExecuteScalarAsync())!;
            await new NpgsqlCommand("DROP DATABASE " + name + " WITH (FORCE)", admin).ExecuteNonQueryAsync();
        }
        else
        {
            // The file goes and a folder takes its name, so no connection can open it again.
            SqliteConnection.ClearAllPools();
            // The pattern also takes the files SQLite may keep beside the database, such as its
            // -wal and -shm files.
            foreach (string file in Directory.GetFiles(server.DataDir, "dumbwaiter.db*"))
            {
                File.Delete(file);
            }

            Directory.CreateDirectory(Path.Combine(server.DataDir, "dumbwaiter.db"));
        }

        // A score post, a board read and a registration must all give the same status and text, so
        // no single route can let a database error through.
        foreach (Func<Task<(HttpStatusCode, string)>> request in new Func<Task<(HttpStatusCode, string)>>[]
        {
            () => client.PostScoreAsync(token, 10, 1),
            () => client.SendAsync(HttpMethod.Get, "/leaderboard.json", null),
            () => client.PostFormAsync("/game/add_player", ("gameID", "dumbwaiter"), ("playerID", Guid.NewGuid().ToString())),
        })
        {
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "the service is unavailable, try again later"), await request());
        }

        Assert.Contains(server.Log.Lines, l => l.StartsWith("Error Dumbwaiter.Server.Web.ErrorHandling: Database unavailable: ", StringComparison.Ordinal));

        // Still alive for what needs no database.
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(HttpMethod.Get, "/time", null)).Item1);
    }

    private static string TempDir() => Directory.CreateTempSubdirectory("dw-server-start-").FullName;
}
