using Microsoft.Data.Sqlite;

namespace Lumbo.Server.Storage;

/// <summary>
/// Commands kept prepared on one connection, one per SQL text, so a statement run for every request
/// is compiled once for the life of the connection. Not thread-safe: one connection, one user.
/// </summary>
public sealed class StatementCache(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public SqliteConnection Connection => connection;

    /// <summary>The command for the text, bound to the transaction and the values given; not to be disposed by the caller.</summary>
    public SqliteCommand Get(string sql, SqliteTransaction? tx, ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            _commands.Add(sql, cmd);
        }
        cmd.Transaction = tx;
        var parameters = cmd.Parameters;
        if (parameters.Count != args.Length) throw new ArgumentException("the statement's parameters differ from its first use", nameof(args));
        for (var i = 0; i < args.Length; i++)
        {
            var p = parameters[i];
            if (p.ParameterName != args[i].Name) throw new ArgumentException("the statement's parameters differ from its first use", nameof(args));
            p.Value = args[i].Value ?? DBNull.Value;
        }
        return cmd;
    }

    public void Exec(string sql, SqliteTransaction? tx) => Get(sql, tx, []).ExecuteNonQuery();

    public void Dispose()
    {
        foreach (var cmd in _commands.Values) cmd.Dispose();
        _commands.Clear();
    }
}
