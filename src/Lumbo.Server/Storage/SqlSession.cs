using System.Data.Common;

namespace Lumbo.Server.Storage;

/// <summary>
/// One connection and the statements prepared on it, one transaction at a time. The writer keeps one
/// for its whole life, so a statement run for every request is compiled once. Not thread-safe.
/// </summary>
public abstract class SqlSession : IDisposable
{
    private readonly Dictionary<string, Statement> statements = new(StringComparer.Ordinal);
    private long written;

    /// <summary>Whether other processes write the same database, so what is kept of a player must be checked first.</summary>
    public abstract bool Shared { get; }

    /// <summary>Whether a column declared as text keeps bytes given to it as they are.</summary>
    public virtual bool KeepsBytesInText => false;

    /// <summary>Rows inserted, updated or deleted on this connection since it opened.</summary>
    public virtual long Changes => written;

    internal void Wrote(long rows) => written += rows;

    protected abstract DbTransaction? Transaction { get; }

    protected abstract DbCommand Create(string sql);

    protected abstract DbParameter Parameter(string name);

    /// <summary>The statement on the database's own interface, with its parameters in the order given; null where the session has none.</summary>
    protected virtual NativeStatement? Native(string sql, string[] names) => null;

    /// <summary>The value as this database's driver should bind it.</summary>
    protected internal virtual object Value(object? v) => v ?? DBNull.Value;

    /// <summary>The command for the text, bound to the open transaction and the values given.</summary>
    public Statement Cmd(string sql, ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (!statements.TryGetValue(sql, out var st))
        {
            var cmd = Create(sql);
            var names = new string[args.Length];
            for (var i = 0; i < args.Length; i++)
            {
                names[i] = args[i].Name;
                cmd.Parameters.Add(Parameter(args[i].Name));
            }
            st = new Statement(this, cmd, names, IsWrite(sql)) { Native = Native(sql, names) };
            statements.Add(sql, st);
        }
        st.Bind(Transaction, args);
        return st;
    }

    public void Exec(string sql) => Cmd(sql, []).ExecuteNonQuery();

    // How a statement reaches the database; a session may send writes held back for later along with it.
    protected internal virtual int NonQuery(DbCommand command) => command.ExecuteNonQuery();

    protected internal virtual object? Scalar(DbCommand command) => command.ExecuteScalar();

    protected internal virtual DbDataReader Reader(DbCommand command) => command.ExecuteReader();

    /// <summary>
    /// Keeps a write whose count nobody reads for the session's next round trip; false where it is run at once. One
    /// with <paramref name="unlessOne"/> must change one row, or the statement it went with throws that exception.
    /// </summary>
    protected internal virtual bool Hold(DbCommand command, Func<Exception>? unlessOne) => false;

    /// <summary>Starts a transaction that will write; it holds the database's write lock where it has one.</summary>
    public abstract void BeginWrite();

    public abstract void BeginRead();

    /// <summary>Starts the transaction that upgrades the schema; one process at a time.</summary>
    public virtual void BeginMigration() => BeginWrite();

    public abstract void Commit();

    public abstract void Rollback();

    /// <summary>Settles the connection for a writer that keeps it for its whole life; nothing where the database has nothing to settle.</summary>
    public virtual void KeepForWriting()
    {
    }

    /// <summary>Whether anyone else committed since the last call, so every copy kept is stale.</summary>
    public abstract bool OthersCommitted();

    /// <summary>
    /// Locks the player's row until the transaction ends and reads its version; null when there is no
    /// such player. Waits for the lock only when told to, otherwise a busy row throws <see cref="LockBusyException"/>.
    /// </summary>
    public virtual long? LockPlayer(long id, bool wait) => throw new NotSupportedException();

    /// <summary>
    /// Opens the savepoint of one request of a batch and, where other processes write too, locks its player as
    /// <see cref="LockPlayer"/> does: the player's version, or null.
    /// </summary>
    public virtual long? OpenRequest(long? player, bool wait)
    {
        Exec("SAVEPOINT request");
        return null;
    }

    /// <summary>Keeps what the request of <see cref="OpenRequest"/> did, for the batch's commit.</summary>
    public virtual void CloseRequest() => Exec("RELEASE request");

    /// <summary>The row version at which the open transaction locked the player; null where nothing is locked.</summary>
    public virtual long? LockedVersion(long id) => null;

    /// <summary>Marks the player changed for every process that keeps copies of it; the new version.</summary>
    public virtual long BumpVersion(long id) => throw new NotSupportedException();

    private static bool IsWrite(string sql)
    {
        var s = sql.AsSpan().TrimStart();
        return s.StartsWith("INSERT", StringComparison.OrdinalIgnoreCase) || s.StartsWith("UPDATE", StringComparison.OrdinalIgnoreCase)
            || s.StartsWith("DELETE", StringComparison.OrdinalIgnoreCase);
    }

    protected abstract void Close();

    public void Dispose()
    {
        foreach (var st in statements.Values)
        {
            st.Native?.Dispose();
            st.Command.Dispose();
        }
        statements.Clear();
        Close();
        GC.SuppressFinalize(this);
    }
}
