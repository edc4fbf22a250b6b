using Npgsql;

namespace Server.Tests.Support;

/// <summary>
/// The two databases every service test runs on. PostgreSQL comes from the cluster whose
/// connection string is in DUMBWAITER_TEST_POSTGRES (.ci/run starts one); without it the
/// PostgreSQL cases are skipped with a note, except in CI (CI=true), where they fail.
/// </summary>
public static class Databases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string Variable = "DUMBWAITER_TEST_POSTGRES";

    public static readonly string[] Both = [Sqlite, Postgres];

    public static TheoryData<string> All => new(Both);

    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips a PostgreSQL case when no cluster is given outside CI.</summary>
    public static void Require(string database)
    {
        if (database != Postgres || PostgresAdmin is not null)
        {
            return;
        }

        if (InCi)
        {
            throw new InvalidOperationException("CI=true and " + Variable + " is not set: .ci/run must start PostgreSQL");
        }

        Skip.If(true, "No PostgreSQL for this test: set " + Variable + " to a cluster's connection string (.ci/run starts one)");
    }

    /// <summary>A new empty database on the test cluster; its connection string.</summary>
    public static async Task<string> CreatePostgresAsync()
    {
        string name = "dwtest_" + Guid.NewGuid().ToString("N")[..16];
        await using (var admin = new NpgsqlConnection(PostgresAdmin))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE " + name, admin);
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = name, Pooling = true }.ConnectionString;
    }

    public static async Task DropPostgresAsync(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(PostgresAdmin);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
