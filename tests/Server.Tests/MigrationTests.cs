/*
 * Runs the Migrator on new databases and reads schema_version to see which scripts it recorded.
 * One test goes step by step: the shipped scripts, the same again, a further good script, then one
 * that fails halfway. The other starts several migrations on one database at once. Each test makes
 * its own SQLite file or Postgres database, and a Postgres one is dropped after its connections
 * are closed.
 */
using System.Data.Common;
using Dumbwaiter.Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The schema comes from numbered scripts, each applied once, in order, whole or not at all.</summary>
public sealed class MigrationTests
{
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task ScriptsApplyOnceInOrderAndOneThatFailsLeavesNoTrace(string database)
    {
        // Comes before anything is created, so a run that stops here leaves nothing to clean up.
        Databases.Require(database);
        string folder = Directory.CreateTempSubdirectory("dw-migrate-").FullName;
        string? postgres = database == Databases.Postgres ? await Databases.CreatePostgresAsync() : null;
        Db db = postgres is not null ? Db.ForPostgres(postgres) : Db.ForSqlite(Path.Combine(folder, "m.db"));
        try
        {
            IReadOnlyList<(int Version, string Resource)> shipped = Migrator.Scripts();
            // The shipped versions must run from 1 upwards without a gap or a repeat, since the
            // checks below use their count as the latest version.
            Assert.Equal(Enumerable.Range(1, shipped.Count), shipped.Select(s => s.Version));
            Assert.Equal(shipped.Count, await Migrator.MigrateAsync(db));
            // The result is the version reached and not the number of scripts applied, so a second
            // run with nothing to do returns the same value.
            Assert.Equal(shipped.Count, await Migrator.MigrateAsync(db));
            Assert.Equal(string.Join(',', Enumerable.Range(1, shipped.Count)), await VersionsAsync(db));

            // Both texts hold two statements. The broken one creates half_done before its syntax
            // error, so a migrator that kept the first statement would leave that table behind.
            var texts = new Dictionary<string, string>
            {
                ["later"] = "CREATE TABLE later_table (x INTEGER); INSERT INTO later_table (x) VALUES (7)",
                ["broken"] = "CREATE TABLE half_done (x INTEGER); CREATE TABLE broken (",
            };
            // Throws for a shipped script, which proves that versions already applied are not even
            // read again.
            string Read(string resource) => texts.TryGetValue(resource, out string? text) ? text : throw new InvalidOperationException("only new scripts are read: " + resource);
            int later = shipped.Count + 1;
            Assert.Equal(later, await Migrator.MigrateAsync(db, [.. shipped, (later, "later")], Read));
            // The script "later" is already in place by now, so the failure comes from the one
            // after it.
            await Assert.ThrowsAnyAsync<DbException>(() => Migrator.MigrateAsync(db, [.. shipped, (later, "later"), (later + 1, "broken")], Read));

            // With n shipped scripts the list must end at n + 1: the failed n + 2 is not recorded,
            // and the good script before it stays.
            Assert.Equal(string.Join(',', Enumerable.Range(1, later)), await VersionsAsync(db));
            Assert.Equal(7L, await ScalarAsync(db, "SELECT x FROM later_table"));
            // The query must fail because half_done does not exist, which shows that the whole
            // broken script was undone.
            await Assert.ThrowsAnyAsync<DbException>(() => ScalarAsync(db, "SELECT COUNT(*) FROM half_done"));
        }
        finally
        {
            // Closed before the drop, because Postgres refuses to drop a database that still has
            // connections.
            await db.DisposeAsync();
            if (postgres is not null)
            {
                await Databases.DropPostgresAsync(postgres);
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task CopiesStartingTogetherOnOneEmptyDatabaseEachFindTheSchemaOnce(string database)
    {
        Databases.Require(database);
        string folder = Directory.CreateTempSubdirectory("dw-migrate-").FullName;
        string? postgres = database == Databases.Postgres ? await Databases.CreatePostgresAsync() : null;
        // Six separate Db objects on the same database stand for six server copies, each with its
        // own connections.
        Db[] copies = Enumerable.Range(0, 6)
            .Select(_ => postgres is not null ? Db.ForPostgres(postgres) : Db.ForSqlite(Path.Combine(folder, "m.db")))
            .ToArray();
        try
        {
            // Each copy must return the full version, whether it applied the scripts itself or
            // found them applied by another.
            int[] versions = await Task.WhenAll(copies.Select(db => Task.Run(() => Migrator.MigrateAsync(db))));
            Assert.All(versions, v => Assert.Equal(Migrator.Scripts().Count, v));
            // A script recorded twice would show here as a repeated number.
            Assert.Equal(string.Join(',', Enumerable.Range(1, Migrator.Scripts().Count)), await VersionsAsync(copies[0]));
        }
        finally
        {
            foreach (Db db in copies)
            {
                await db.DisposeAsync();
            }

            if (postgres is not null)
            {
                await Databases.DropPostgresAsync(postgres);
            }
        }
    }

    /// <summary>
    /// Joins the recorded versions in rising order, such as "1,2,3". The values go through Convert
    /// because the two databases may return different integer types.
    /// </summary>
    private static async Task<string> VersionsAsync(Db db)
    {
        await using DbConnection c = await db.OpenAsync();
        await using DbCommand read = c.CreateCommand();
        read.CommandText = "SELECT version FROM schema_version ORDER BY version";
        await using DbDataReader r = await read.ExecuteReaderAsync();
        var versions = new List<long>();
        while (await r.ReadAsync())
        {
            versions.Add(Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
        }

        return string.Join(',', versions);
    }

    /// <summary>
    /// Expects a query with a numeric result. If no row comes back, Convert turns the null into 0,
    /// so a missing row fails the check for 7 instead of passing.
    /// </summary>
    private static async Task<long> ScalarAsync(Db db, string sql)
    {
        await using DbConnection c = await db.OpenAsync();
        await using DbCommand read = c.CreateCommand();
        read.CommandText = sql;
        return Convert.ToInt64(await read.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
