/*
 * Extends ADO.NET connections and readers so that the same calls work on SQLite and PostgreSQL.
 * ExecuteAsync and ScalarAsync both build their statement through Command and dispose of it after
 * one run. The reader helpers convert whatever numeric type the driver returns, so callers need
 * not know which database is behind them.
 */
using System.Data.Common;

namespace Dumbwaiter.Server.Storage;

/// <summary>Commands with named parameters, the only way a value reaches a statement.</summary>
public static class Sql
{
    public static DbCommand Command(this DbConnection connection, string text, DbTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = text;
        // Microsoft.Data.Sqlite refuses a command that does not carry the connection's open
        // transaction, so a caller inside one must pass it.
        command.Transaction = transaction;
        foreach ((string name, object? value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull; a plain null would count as a missing value.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    public static async Task<int> ExecuteAsync(this DbConnection connection, string text, DbTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        await using DbCommand command = connection.Command(text, transaction, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public static async Task<object?> ScalarAsync(this DbConnection connection, string text, DbTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        await using DbCommand command = connection.Command(text, transaction, parameters);
        object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        // No row gives null and a NULL column gives DBNull; both come out as null, which Migrator
        // reads as "not applied yet".
        return value is DBNull ? null : value;
    }

    public static double? NullableDouble(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : Convert.ToDouble(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    public static long? NullableLong(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes an int or a long column alike; a NULL throws here, so nullable columns need
    /// NullableLong.
    /// </summary>
    public static long Long(this DbDataReader reader, int ordinal) =>
        Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    public static double Double(this DbDataReader reader, int ordinal) =>
        Convert.ToDouble(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);
}
