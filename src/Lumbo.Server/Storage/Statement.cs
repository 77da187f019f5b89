using System.Data.Common;

namespace Lumbo.Server.Storage;

/// <summary>A prepared command owned by its session: never disposed by the caller.</summary>
public sealed class Statement
{
    private readonly SqlSession session;
    private readonly string[] names;
    private readonly bool write;

    internal Statement(SqlSession session, DbCommand command, string[] names, bool write)
    {
        this.session = session;
        Command = command;
        this.names = names;
        this.write = write;
    }

    internal DbCommand Command { get; }

    /// <summary>The session's own form of the statement, when it has one.</summary>
    internal NativeStatement? Native { get; init; }

    internal void Bind(DbTransaction? tx, ReadOnlySpan<(string Name, object? Value)> args)
    {
        Command.Transaction = tx;
        if (args.Length != names.Length) throw new ArgumentException("the statement's parameters differ from its first use", nameof(args));
        var parameters = Command.Parameters;
        for (var i = 0; i < args.Length; i++)
        {
            if (!string.Equals(names[i], args[i].Name, StringComparison.Ordinal))
                throw new ArgumentException("the statement's parameters differ from its first use", nameof(args));
            var v = args[i].Value;
            // Only the session's own statements take UTF-8 text as bytes.
            parameters[i].Value = v is Utf8Value utf8 && Native is null ? session.Value(utf8.ToString()) : session.Value(v);
        }
    }

    public int ExecuteNonQuery()
    {
        var n = Native is { } native && native.TryExecuteNonQuery(Command.Parameters, out var rows) ? rows : session.NonQuery(Driver());
        if (write && n > 0) session.Wrote(n);
        return n;
    }

    /// <summary>
    /// A write whose count nobody reads: where the database is a round trip away it may go with the next statement
    /// that needs an answer, and its rows are counted then. A failure shows at that statement, in the same transaction.
    /// </summary>
    public void ExecuteLater()
    {
        if (!write) throw new InvalidOperationException("only a write can be sent later");
        if (!session.Hold(Command, null)) ExecuteNonQuery();
    }

    /// <summary>As <see cref="ExecuteLater()"/>, for a write that must change one row: if it changes none, the request fails with <paramref name="unlessOne"/>'s exception.</summary>
    public void ExecuteLater(Func<Exception> unlessOne)
    {
        if (!write) throw new InvalidOperationException("only a write can be sent later");
        if (!session.Hold(Command, unlessOne) && ExecuteNonQuery() != 1) throw unlessOne();
    }

    public object? ExecuteScalar()
    {
        var v = Native is { } native && native.TryExecuteScalar(Command.Parameters, out var value) ? value : session.Scalar(Driver());
        if (write && v is not null and not DBNull) session.Wrote(1);
        return v;
    }

    public DbDataReader ExecuteReader() =>
        Native is { } native && native.TryExecuteReader(Command.Parameters) is { } rows ? rows : session.Reader(Driver());

    /// <summary>The driver's command, with any UTF-8 text left for the session's own statement made a string.</summary>
    private DbCommand Driver()
    {
        foreach (DbParameter p in Command.Parameters)
            if (p.Value is Utf8Value utf8) p.Value = session.Value(utf8.ToString());
        return Command;
    }
}
