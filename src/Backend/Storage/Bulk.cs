using System.Data.Common;
using System.Text;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Multi-row statements that both databases run: "INSERT ... VALUES (...), (...) tail", with every value a
/// parameter, cut into chunks that stay under either database's parameter limit. A batch of sessions
/// then costs a few round trips per table, not one per row.
/// </summary>
public static class Bulk
{
    /// <summary>
    /// Parameters per statement. Binding one looks its name up in a list, in SQLite and in its .NET driver,
    /// so there a statement's cost grows with the square of its parameters and a few hundred is best;
    /// PostgreSQL pays per statement (a round trip, a plan) and wants them long. Both far under the limits.
    /// </summary>
    static int MaxParameters(DbConnection connection) => connection is Microsoft.Data.Sqlite.SqliteConnection ? 250 : 6000;

    /// <param name="head">"INSERT INTO t (a, b)"; the VALUES list follows it.</param>
    /// <param name="tail">What follows the VALUES list: an ON CONFLICT clause, RETURNING.</param>
    /// <param name="read">Called for each row a RETURNING clause gives back.</param>
    public static async Task InsertAsync(DbConnection connection, DbTransaction transaction, string head, string tail,
        IReadOnlyList<object?[]> rows, Action<DbDataReader>? read, CancellationToken cancellationToken)
    {
        if (rows.Count == 0) return;
        var columns = rows[0].Length;
        var perStatement = RowsPerStatement(connection, columns);
        for (var first = 0; first < rows.Count; first += perStatement)
        {
            var count = Math.Min(perStatement, rows.Count - first);
            await using var command = connection.Command("", transaction);
            var sql = new StringBuilder(head).Append(" VALUES ");
            for (var row = 0; row < count; row++)
            {
                sql.Append(row == 0 ? "(" : ", (");
                var values = rows[first + row];
                for (var column = 0; column < columns; column++)
                {
                    var name = Name(row * columns + column);
                    sql.Append(column == 0 ? name : ", " + name);
                    command.With(name, values[column]);
                }
                sql.Append(')');
            }
            command.CommandText = sql.Append(' ').Append(tail).ToString();
            if (read is null)
            {
                await command.ExecuteNonQueryAsync(cancellationToken);
                continue;
            }
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken)) read(reader);
        }
    }

    /// <summary>"@p0, @p1, ..." for a plain IN list; the parameters are added to the command.</summary>
    public static string List(DbCommand command, IEnumerable<object?> values)
    {
        var sql = new StringBuilder();
        var index = command.Parameters.Count;
        foreach (var value in values)
        {
            var name = Name(index++);
            sql.Append(sql.Length == 0 ? name : ", " + name);
            command.With(name, value);
        }
        return sql.ToString();
    }

    /// <summary>How many rows of <paramref name="columns"/> values one statement may carry.</summary>
    public static int RowsPerStatement(DbConnection connection, int columns) => Math.Max(1, MaxParameters(connection) / columns);

    static string Name(int index) => "@p" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
