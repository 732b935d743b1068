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
    /// <summary>Well under SQLite's 32,766 and PostgreSQL's 65,535 parameters per statement.</summary>
    const int MaxParameters = 8000;

    /// <param name="head">"INSERT INTO t (a, b)"; the VALUES list follows it.</param>
    /// <param name="tail">What follows the VALUES list: an ON CONFLICT clause, RETURNING.</param>
    /// <param name="read">Called for each row a RETURNING clause gives back.</param>
    public static async Task InsertAsync(DbConnection connection, DbTransaction transaction, string head, string tail,
        IReadOnlyList<object?[]> rows, Action<DbDataReader>? read, CancellationToken cancellationToken)
    {
        if (rows.Count == 0) return;
        var columns = rows[0].Length;
        var perStatement = Math.Max(1, MaxParameters / columns);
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

    /// <summary>"(@p0, @p1), (@p2, @p3)" for rows of tuples, for a row-value IN list; parameters are added to the command.</summary>
    public static string Tuples(DbCommand command, IReadOnlyList<object?[]> rows)
    {
        var sql = new StringBuilder();
        var index = command.Parameters.Count;
        foreach (var values in rows)
        {
            sql.Append(sql.Length == 0 ? "(" : ", (");
            for (var column = 0; column < values.Length; column++)
            {
                var name = Name(index++);
                sql.Append(column == 0 ? name : ", " + name);
                command.With(name, values[column]);
            }
            sql.Append(')');
        }
        return sql.ToString();
    }

    /// <summary>How many rows of <paramref name="columns"/> values one statement may carry.</summary>
    public static int RowsPerStatement(int columns) => Math.Max(1, MaxParameters / columns);

    static string Name(int index) => "@p" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
