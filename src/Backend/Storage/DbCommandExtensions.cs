/*
 * Starts commands, binds their values and reads typed columns for the storage classes. A caller
 * chains With onto Command, since both return the command, then runs it and picks columns by
 * zero-based position.
 */
using System.Data.Common;
using System.Globalization;

namespace Keykeepers.Backend.Storage;

/// <summary>Every value reaches SQL as a parameter ("@name" in both databases); these keep that short at the call sites.</summary>
public static class DbCommandExtensions
{
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite's driver refuses to run a command that lacks its connection's open transaction.
        command.Transaction = transaction;
        return command;
    }

    public static DbCommand With(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        // ADO.NET expects DBNull for SQL NULL, as for a seeded game with no video.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return command;
    }

    /// <summary>
    /// Converts because the boxed type varies: PostgreSQL sums bigint as a decimal, for one. NULL
    /// throws.
    /// </summary>
    public static long Long(this DbDataReader reader, int column) => Convert.ToInt64(reader.GetValue(column), CultureInfo.InvariantCulture);

    public static int Int(this DbDataReader reader, int column) => Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>
    /// NULL is tested first because Convert throws on DBNull.
    /// </summary>
    public static double? NullableDouble(this DbDataReader reader, int column) =>
        reader.IsDBNull(column) ? null : Convert.ToDouble(reader.GetValue(column), CultureInfo.InvariantCulture);

    public static int? NullableInt(this DbDataReader reader, int column) =>
        reader.IsDBNull(column) ? null : Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    public static string? NullableString(this DbDataReader reader, int column) =>
        reader.IsDBNull(column) ? null : reader.GetString(column);
}
