using System.Buffers;
using System.Data.Common;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Lumbo.Server.Storage;

/// <summary>
/// One SQLite statement prepared once on the session's connection and run by the library's own calls: bound,
/// stepped and reset with no object made per call. It runs inside whatever transaction the connection has open.
/// </summary>
internal sealed class SqliteNativeStatement : NativeStatement
{
    private readonly sqlite3 db;
    private readonly sqlite3_stmt stmt;
    // Where each of the command's parameters binds, by its position among them.
    private readonly int[] slots;
    private readonly bool readOnly;

    private SqliteNativeStatement(sqlite3 db, sqlite3_stmt stmt, int[] slots)
    {
        this.db = db;
        this.stmt = stmt;
        this.slots = slots;
        readOnly = raw.sqlite3_stmt_readonly(stmt) != 0;
    }

    /// <summary>The statement, or null when the text is more than one statement or its parameters are not the names given.</summary>
    public static SqliteNativeStatement? Prepare(SqliteConnection connection, string sql, string[] names)
    {
        var db = connection.Handle;
        if (db is null || raw.sqlite3_prepare_v2(db, sql, out var stmt, out var tail) != raw.SQLITE_OK) return null;
        if (stmt.IsInvalid || !string.IsNullOrWhiteSpace(tail))
        {
            stmt.Dispose();
            return null;
        }
        var slots = new int[names.Length];
        var distinct = new HashSet<int>();
        for (var i = 0; i < names.Length; i++)
        {
            slots[i] = raw.sqlite3_bind_parameter_index(stmt, names[i]);
            distinct.Add(slots[i]);
        }
        if (distinct.Contains(0) || distinct.Count != raw.sqlite3_bind_parameter_count(stmt))
        {
            stmt.Dispose();
            return null;
        }
        return new SqliteNativeStatement(db, stmt, slots);
    }

    public override bool TryExecuteNonQuery(DbParameterCollection values, out int rows)
    {
        rows = -1;
        if (!Bind(values)) return false;
        try
        {
            var rc = Step();
            while (rc == raw.SQLITE_ROW) rc = raw.sqlite3_step(stmt);
            if (Busy(rc)) return false;
            Check(rc);
            rows = readOnly ? -1 : raw.sqlite3_changes(db);
            return true;
        }
        finally
        {
            Reset();
        }
    }

    public override bool TryExecuteScalar(DbParameterCollection values, out object? value)
    {
        value = null;
        if (!Bind(values)) return false;
        try
        {
            var rc = Step();
            if (Busy(rc)) return false;
            if (rc == raw.SQLITE_ROW)
            {
                value = raw.sqlite3_column_type(stmt, 0) switch
                {
                    raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, 0),
                    raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, 0),
                    raw.SQLITE_TEXT => raw.sqlite3_column_text(stmt, 0).utf8_to_string(),
                    raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, 0).ToArray(),
                    _ => DBNull.Value,
                };
                // A statement that writes and returns rows has written by its first step; the rest are read out.
                while (rc == raw.SQLITE_ROW) rc = raw.sqlite3_step(stmt);
            }
            Check(rc);
            return true;
        }
        finally
        {
            Reset();
        }
    }

    public override DbDataReader? TryExecuteReader(DbParameterCollection values)
    {
        // A statement that writes keeps its count with the driver; one whose reader is still open is busy.
        if (!readOnly || reader is { IsClosed: false }) return null;
        if (!Bind(values)) return null;
        int rc;
        try
        {
            rc = Step();
            if (Busy(rc))
            {
                Reset();
                return null;
            }
            if (rc != raw.SQLITE_ROW) Check(rc);
        }
        catch
        {
            Reset();
            throw;
        }
        reader ??= new SqliteNativeReader(stmt, Check, Reset);
        return reader.Start(rc);
    }

    private SqliteNativeReader? reader;

    private int Step() => raw.sqlite3_step(stmt);

    // A statement refused for a lock changed nothing: the driver, which waits and tries again, takes it.
    private static bool Busy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
    }

    private void Reset()
    {
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
    }

    /// <summary>Binds the values as the driver would; false, with nothing bound, for a value it binds in its own way.</summary>
    private bool Bind(DbParameterCollection values)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (values[i].Value is not (null or DBNull or long or int or bool or string or byte[] or Utf8Value))
            {
                raw.sqlite3_clear_bindings(stmt);
                return false;
            }
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var rc = values[i].Value switch
            {
                null or DBNull => raw.sqlite3_bind_null(stmt, slot),
                long l => raw.sqlite3_bind_int64(stmt, slot, l),
                int n => raw.sqlite3_bind_int64(stmt, slot, n),
                bool b => raw.sqlite3_bind_int64(stmt, slot, b ? 1 : 0),
                string s => BindText(slot, s),
                // An empty span would bind no pointer, which SQLite takes for NULL.
                byte[] { Length: 0 } => raw.sqlite3_bind_zeroblob(stmt, slot, 0),
                byte[] bytes => raw.sqlite3_bind_blob(stmt, slot, bytes),
                Utf8Value { Bytes.Length: 0 } => raw.sqlite3_bind_text(stmt, slot, ""),
                Utf8Value utf8 => raw.sqlite3_bind_text(stmt, slot, utf8.Bytes.Span),
                _ => raw.SQLITE_MISUSE,
            };
            if (rc != raw.SQLITE_OK)
            {
                raw.sqlite3_clear_bindings(stmt);
                SqliteException.ThrowExceptionForRC(rc, db);
            }
        }
        return true;
    }

    /// <summary>The text as UTF-8 encoded the way the driver encodes it, copied by SQLite as it binds.</summary>
    private int BindText(int slot, string text)
    {
        if (text.Length == 0) return raw.sqlite3_bind_text(stmt, slot, "");
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 1024)
        {
            Span<byte> small = stackalloc byte[max];
            return raw.sqlite3_bind_text(stmt, slot, small[..Encoding.UTF8.GetBytes(text, small)]);
        }
        var bytes = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            return raw.sqlite3_bind_text(stmt, slot, bytes.AsSpan(0, Encoding.UTF8.GetBytes(text, bytes)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    public override void Dispose() => stmt.Dispose();
}
