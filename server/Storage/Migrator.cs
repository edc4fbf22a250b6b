using System.Data.Common;
using System.Globalization;

namespace Dumbwaiter.Server.Storage;

/// <summary>
/// Brings the schema up to date at start: the embedded scripts "NNNN_name.sql" run in order, each
/// in its own transaction with its number recorded in schema_version. Copies starting together on
/// one PostgreSQL wait for each other on an advisory lock, so each script runs once.
/// </summary>
public static class Migrator
{
    private const string Prefix = "Migrations.";
    private const long LockKey = 0x44574D4947; // "DWMIG"

    /// <summary>The scripts shipped with this build, by version.</summary>
    public static IReadOnlyList<(int Version, string Name)> Scripts()
    {
        var scripts = new List<(int, string)>();
        foreach (string resource in typeof(Migrator).Assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(Prefix, StringComparison.Ordinal) || !resource.EndsWith(".sql", StringComparison.Ordinal))
            {
                continue;
            }

            string name = resource[Prefix.Length..];
            int underscore = name.IndexOf('_', StringComparison.Ordinal);
            if (underscore <= 0 || !int.TryParse(name[..underscore], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            {
                throw new InvalidOperationException("migration " + name + " has no version number");
            }

            scripts.Add((version, resource));
        }

        scripts.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return scripts;
    }

    /// <summary>Applies what is missing; returns the schema version now in force.</summary>
    public static async Task<int> MigrateAsync(Db db, IReadOnlyList<(int Version, string Resource)>? scripts = null, Func<string, string>? read = null)
    {
        scripts ??= Scripts();
        read ??= ReadResource;
        await using DbConnection connection = await db.OpenAsync().ConfigureAwait(false);
        await using (DbTransaction create = await BeginAsync(db, connection).ConfigureAwait(false))
        {
            // Two copies creating the table at once would collide even with IF NOT EXISTS.
            await LockAsync(db, connection, create).ConfigureAwait(false);
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", create).ConfigureAwait(false);
            await create.CommitAsync().ConfigureAwait(false);
        }

        int current = 0;
        foreach ((int version, string resource) in scripts)
        {
            await using DbTransaction transaction = await BeginAsync(db, connection).ConfigureAwait(false);
            await LockAsync(db, connection, transaction).ConfigureAwait(false);

            object? applied = await connection.ScalarAsync("SELECT version FROM schema_version WHERE version = @v", transaction, ("v", version)).ConfigureAwait(false);
            if (applied is null)
            {
                string text = read(resource).Replace("{{IDENTITY}}", db.Dialect == Dialect.Postgres ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT", StringComparison.Ordinal);
                await connection.ExecuteAsync(text, transaction).ConfigureAwait(false);
                await connection.ExecuteAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)", transaction,
                    ("v", version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            }

            await transaction.CommitAsync().ConfigureAwait(false);
            current = version;
        }

        return current;
    }

    private static async Task LockAsync(Db db, DbConnection connection, DbTransaction transaction)
    {
        if (db.Dialect == Dialect.Postgres)
        {
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", transaction, ("key", LockKey)).ConfigureAwait(false);
        }
    }

    // SQLite's transactions here take the write lock at once, so two copies on one file do not both read "missing".
    private static async Task<DbTransaction> BeginAsync(Db db, DbConnection connection) =>
        await connection.BeginTransactionAsync(db.Dialect == Dialect.Sqlite ? System.Data.IsolationLevel.Serializable : System.Data.IsolationLevel.ReadCommitted).ConfigureAwait(false);

    private static string ReadResource(string resource)
    {
        using Stream stream = typeof(Migrator).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException("migration " + resource + " is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
