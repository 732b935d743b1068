/*
 * Writes rows supplied by a callback into one table, inside the caller's transaction. InsertAsync
 * walks the rows in blocks and copies each row's values into parameters that Build created
 * beforehand. It finds those parameters by index, so both must keep the same order: row by row,
 * and by column within a row. Table and column names go into the SQL as plain text, so callers
 * pass fixed names.
 */
using System.Data.Common;
using System.Text;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Inserts many rows of one table in multi-row statements: one statement per <see cref="RowsPerStatement"/>
/// rows, the full-size statement built once and reused with new values, so a session's games and events
/// cost a few round trips instead of one each.
/// </summary>
public sealed class RowInserter(string table, params string[] columns)
{
    /// <summary>
    /// Parameters per statement are this times the column count: six columns make 600. Databases
    /// cap that number, so check it before raising either.
    /// </summary>
    public const int RowsPerStatement = 100;

    public async Task InsertAsync(DbConnection connection, DbTransaction transaction, int rowCount,
        Action<int, object?[]> fillRow, CancellationToken cancellationToken)
    {
        var values = new object?[columns.Length];
        DbCommand? full = null;
        try
        {
            for (var first = 0; first < rowCount; first += RowsPerStatement)
            {
                var rows = Math.Min(RowsPerStatement, rowCount - first);
                // With 250 rows, the first two blocks share the full-size command and the last 50
                // rows get their own.
                var command = rows == RowsPerStatement ? full ??= Build(connection, transaction, rows) : Build(connection, transaction, rows);
                for (var row = 0; row < rows; row++)
                {
                    // The array is reused between rows, so the callback must set each column; a
                    // skipped one would keep the previous row's value.
                    fillRow(first + row, values);
                    // Row 2, column 1 of a six-column table is parameter 2 * 6 + 1 = 13.
                    for (var column = 0; column < columns.Length; column++)
                        command.Parameters[row * columns.Length + column].Value = values[column] ?? DBNull.Value;
                }
                await command.ExecuteNonQueryAsync(cancellationToken);
                if (command != full) await command.DisposeAsync();
            }
        }
        finally
        {
            if (full is not null) await full.DisposeAsync();
        }
    }

    DbCommand Build(DbConnection connection, DbTransaction transaction, int rows)
    {
        var sql = new StringBuilder($"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ");
        var command = connection.Command("", transaction);
        for (var row = 0; row < rows; row++)
        {
            sql.Append(row == 0 ? "(" : ", (");
            for (var column = 0; column < columns.Length; column++)
            {
                var name = $"@r{row}c{column}";
                sql.Append(column == 0 ? name : ", " + name);
                command.With(name, null);
            }
            sql.Append(')');
        }
        command.CommandText = sql.ToString();
        return command;
    }
}
