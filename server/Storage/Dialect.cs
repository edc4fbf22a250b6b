namespace Dumbwaiter.Server.Storage;

/// <summary>The two databases the service runs on; the SQL is shared except where named here.</summary>
public enum Dialect
{
    Sqlite,
    Postgres,
}
