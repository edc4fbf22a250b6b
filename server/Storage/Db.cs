using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Dumbwaiter.Server.Storage;

/// <summary>
/// Opens connections to the service's database: an SQLite file in the data folder, or PostgreSQL
/// through a pooled Npgsql data source. Every statement is parameterised (@name works on both).
/// </summary>
public sealed class Db : IAsyncDisposable
{
    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;

    private Db(Dialect dialect, NpgsqlDataSource? postgres, string? sqlite)
    {
        Dialect = dialect;
        _postgres = postgres;
        _sqlite = sqlite;
    }

    public Dialect Dialect { get; }

    /// <summary>What the log may show of the database: never the password.</summary>
    public string Description { get; private init; } = string.Empty;

    /// <summary>PostgreSQL at <paramref name="connectionString"/>; throws <see cref="ArgumentException"/> on a malformed one.</summary>
    public static Db ForPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (string.IsNullOrWhiteSpace(builder.Host))
        {
            throw new ArgumentException("the connection string names no Host");
        }

        // Enough pooled connections for a busy copy; each copy of the service has its own pool.
        if (!connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase))
        {
            builder.MaxPoolSize = 200;
        }

        // The service sends a handful of statements over and over: prepared once per connection.
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase))
        {
            builder.MaxAutoPrepare = 32;
        }

        var source = new NpgsqlDataSourceBuilder(builder.ConnectionString).Build();
        return new Db(Dialect.Postgres, source, null)
        {
            Description = "PostgreSQL " + builder.Host + ":" + builder.Port + "/" + builder.Database,
        };
    }

    public static Db ForSqlite(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new Db(Dialect.Sqlite, null, builder.ConnectionString) { Description = "SQLite " + path };
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (_postgres is not null)
        {
            return await _postgres.OpenConnectionAsync(cancel).ConfigureAwait(false);
        }

        var connection = new SqliteConnection(_sqlite);
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);

            // Writers wait for each other instead of failing at once; WAL lets readers go on meanwhile.
            using DbCommand pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
            await pragma.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
        {
            await _postgres.DisposeAsync().ConfigureAwait(false);
        }

        if (_sqlite is not null)
        {
            SqliteConnection.ClearAllPools();
        }
    }
}
