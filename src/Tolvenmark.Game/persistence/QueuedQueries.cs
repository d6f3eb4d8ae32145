namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using System.Text;
using MySqlConnector;

/// <summary>
/// Statements collected for one write, run in order on one connection and transaction.
/// Filled by one thread and then handed over whole; values are taken when a statement is queued.
/// </summary>
public sealed class QueuedQueries
{
    public readonly record struct QueryData(string SQL, MySqlParameter[] parameters);

    public readonly List<QueryData> queue = new();

    public void QueueNonQuery(string SQL, params MySqlParameter[] parameters) => queue.Add(new QueryData(SQL, parameters));

    /// <summary>Runs every statement in queue order; the first failure stops the run and names its statement.</summary>
    internal void Execute(MySqlConnection connection, MySqlTransaction? transaction)
    {
        foreach (var query in queue)
        {
            using var command = new MySqlCommand(query.SQL, connection, transaction);
            command.Parameters.AddRange(query.parameters);
            try
            {
                command.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                // A parameter belongs to one command at a time; free it for a retry.
                command.Parameters.Clear();
                throw new StatementFailedException(query, e);
            }
            command.Parameters.Clear();
        }
    }
}

/// <summary>A statement of a write failed; carries the statement for the log.</summary>
public sealed class StatementFailedException(QueuedQueries.QueryData query, Exception inner)
    : Exception(inner.Message, inner)
{
    public QueuedQueries.QueryData Query { get; } = query;

    /// <summary>"name=value" pairs in parameter order.</summary>
    public static string Describe(MySqlParameter[] parameters)
    {
        var text = new StringBuilder();
        foreach (var p in parameters)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(p.ParameterName).Append('=');
            text.Append(p.Value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : p.Value?.ToString() ?? "NULL");
        }
        return text.ToString();
    }
}

/// <summary>The statements of a write could not be built (for example an item whose template has no name).</summary>
public sealed class WriteBuildException(string message) : Exception(message);
