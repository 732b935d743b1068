using System.Data.Common;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Keykeepers.Backend.Storage;

/// <summary>
/// Statements that go to the database together. PostgreSQL gets them as one command, one round trip,
/// however many there are; SQLite, in-process, runs them one by one, where a round trip costs nothing
/// and a long parameter list costs much. Either all statements of a script read what they return, or
/// none does. Every value is a parameter, named uniquely across the script.
/// </summary>
public sealed class Script(DbConnection connection, DbTransaction transaction)
{
    sealed class Statement
    {
        public readonly StringBuilder Sql = new();
        public readonly List<(string Name, object? Value)> Parameters = [];
        public Action<DbDataReader>? Read;
    }

    readonly List<Statement> _statements = [];
    int _parameters;

    public bool IsEmpty => _statements.Count == 0;

    /// <summary>
    /// Parameters per statement. Binding one looks its name up in a list, in SQLite and in its .NET driver,
    /// so there a statement's cost grows with the square of its parameters and a few hundred is best;
    /// PostgreSQL pays per statement (a round trip, a plan) and wants them long. Both far under the limits.
    /// </summary>
    public int MaxParameters => connection is SqliteConnection ? 250 : 6000;

    /// <summary>"INSERT ... VALUES (...), (...) tail", cut into as many statements as the rows need.</summary>
    public void Insert(string head, string tail, IReadOnlyList<object?[]> rows, Action<DbDataReader>? read = null) =>
        Values(rows, values => $"{head} VALUES {values} {tail}", read);

    /// <summary>A statement around a VALUES list of <paramref name="rows"/> (e.g. to join or update from), cut as the rows need.</summary>
    public void Values(IReadOnlyList<object?[]> rows, Func<string, string> statement, Action<DbDataReader>? read = null)
    {
        if (rows.Count == 0) return;
        var perStatement = Math.Max(1, MaxParameters / rows[0].Length);
        for (var first = 0; first < rows.Count; first += perStatement)
        {
            var current = new Statement { Read = read };
            var values = new StringBuilder();
            for (var row = first; row < Math.Min(rows.Count, first + perStatement); row++)
            {
                values.Append(row == first ? "(" : ", (");
                for (var column = 0; column < rows[row].Length; column++)
                {
                    if (column > 0) values.Append(", ");
                    values.Append(Parameter(current, rows[row][column]));
                }
                values.Append(')');
            }
            current.Sql.Append(statement(values.ToString()));
            _statements.Add(current);
        }
    }

    /// <summary>One statement; <paramref name="sql"/> gets a function that makes a parameter of a value and names it.</summary>
    public void Add(Func<Func<object?, string>, string> sql, Action<DbDataReader>? read = null)
    {
        var current = new Statement { Read = read };
        current.Sql.Append(sql(value => Parameter(current, value)));
        _statements.Add(current);
    }

    string Parameter(Statement statement, object? value)
    {
        var name = "@p" + (_parameters++).ToString(CultureInfo.InvariantCulture);
        statement.Parameters.Add((name, value));
        return name;
    }

    public async Task RunAsync(CancellationToken cancellationToken)
    {
        if (_statements.Count == 0) return;
        var reads = _statements.Count(s => s.Read is not null);
        if (reads != 0 && reads != _statements.Count) throw new InvalidOperationException("A script either reads every statement's rows or none.");
        if (connection is SqliteConnection || _statements.Count == 1)
        {
            foreach (var statement in _statements) await RunAsync([statement], cancellationToken);
        }
        else await RunAsync(_statements, cancellationToken);
        _statements.Clear();
    }

    async Task RunAsync(IReadOnlyList<Statement> statements, CancellationToken cancellationToken)
    {
        await using var command = connection.Command(string.Join(";\n", statements.Select(s => s.Sql.ToString())), transaction);
        foreach (var statement in statements)
            foreach (var (name, value) in statement.Parameters) command.With(name, value);
        if (statements[0].Read is null)
        {
            await command.ExecuteNonQueryAsync(cancellationToken);
            return;
        }
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        foreach (var statement in statements)
        {
            while (await reader.ReadAsync(cancellationToken)) statement.Read!(reader);
            await reader.NextResultAsync(cancellationToken);
        }
    }
}
