/*
 * Serves a stepped SQLite statement's rows through the DbDataReader interface, reading each value
 * from the statement's current row when asked. The owner takes the first step itself and passes
 * its result code to Start; Read hands out that row first and steps only for later ones. Close
 * ends the execution by calling the done callback once, after which Start can open the same object
 * on the next execution. Values must be read before the next Read or Close moves the statement on.
 */
using System.Collections;
using System.Data.Common;
using System.Globalization;
using SQLitePCL;

namespace Lumbo.Server.Storage;

/// <summary>
/// The rows of a <see cref="SqliteNativeStatement"/>, read by SQLite's own calls. One per statement, used again for
/// each execution: a statement has one reader open at a time, and it is done with once disposed.
/// </summary>
internal sealed class SqliteNativeReader(sqlite3_stmt stmt, Action<int> check, Action done) : DbDataReader
{
    /// <summary>
    /// The result code of the latest step, which Read turns into a row, the end or an exception.
    /// </summary>
    private int pending;
    private bool open;
    private bool first;
    /// <summary>
    /// Set only by Start, so HasRows stays true after the rows have been read out.
    /// </summary>
    private bool rows;

    /// <summary>Opens on the result of the statement's first step.</summary>
    public SqliteNativeReader Start(int rc)
    {
        pending = rc;
        rows = rc == raw.SQLITE_ROW;
        first = true;
        open = true;
        return this;
    }

    public override bool Read()
    {
        if (!open) return false;
        // The first call uses the step already taken; stepping here would lose a row. With two
        // rows, the calls step zero, one and one times and return true, true, false. Once the code
        // is no longer a row there is no further step, because SQLite would run a finished
        // statement again.
        if (first) first = false;
        else if (pending == raw.SQLITE_ROW) pending = raw.sqlite3_step(stmt);
        if (pending == raw.SQLITE_ROW) return true;
        // Throws for a failed step, so false means the rows really ended.
        check(pending);
        return false;
    }

    public override void Close()
    {
        // Close followed by Dispose must run the callback only once.
        if (!open) return;
        open = false;
        done();
    }

    protected override void Dispose(bool disposing)
    {
        Close();
        base.Dispose(disposing);
    }

    public override bool IsClosed => !open;
    public override bool HasRows => rows;
    public override int FieldCount => raw.sqlite3_column_count(stmt);
    public override int RecordsAffected => -1;
    public override int Depth => 0;
    public override bool NextResult() => false;

    public override object this[int ordinal] => GetValue(ordinal);
    public override object this[string name] => GetValue(GetOrdinal(name));

    public override bool IsDBNull(int ordinal) => raw.sqlite3_column_type(stmt, ordinal) == raw.SQLITE_NULL;

    /// <summary>
    /// SQLite types each value, not the column, so one column may give a long in one row and a
    /// string in the next. Blobs are copied because SQLite's memory lasts only until the statement
    /// moves on.
    /// </summary>
    public override object GetValue(int ordinal) => raw.sqlite3_column_type(stmt, ordinal) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, ordinal),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, ordinal),
        raw.SQLITE_TEXT => GetString(ordinal),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, ordinal).ToArray(),
        _ => DBNull.Value,
    };

    public override int GetValues(object[] values)
    {
        var n = Math.Min(values.Length, FieldCount);
        for (var i = 0; i < n; i++) values[i] = GetValue(i);
        return n;
    }

    public override string GetString(int ordinal) =>
        IsDBNull(ordinal) ? throw Null(ordinal) : raw.sqlite3_column_text(stmt, ordinal).utf8_to_string();

    /// <summary>
    /// SQLite reads NULL as 0 here, so it is refused before it can pass for a number.
    /// </summary>
    public override long GetInt64(int ordinal) => IsDBNull(ordinal) ? throw Null(ordinal) : raw.sqlite3_column_int64(stmt, ordinal);

    /// <summary>
    /// A value out of range throws instead of wrapping: 2147483648 does not become -2147483648.
    /// </summary>
    public override int GetInt32(int ordinal) => checked((int)GetInt64(ordinal));

    public override short GetInt16(int ordinal) => checked((short)GetInt64(ordinal));

    public override byte GetByte(int ordinal) => checked((byte)GetInt64(ordinal));

    public override bool GetBoolean(int ordinal) => GetInt64(ordinal) != 0;

    public override double GetDouble(int ordinal) => IsDBNull(ordinal) ? throw Null(ordinal) : raw.sqlite3_column_double(stmt, ordinal);

    public override float GetFloat(int ordinal) => (float)GetDouble(ordinal);

    /// <summary>
    /// Parsed from SQLite's text for the value, which may carry an exponent, as in 1.0e+20.
    /// </summary>
    public override decimal GetDecimal(int ordinal) => decimal.Parse(GetString(ordinal), NumberStyles.Number | NumberStyles.AllowExponent, CultureInfo.InvariantCulture);

    public override T GetFieldValue<T>(int ordinal)
    {
        if (typeof(T) == typeof(string)) return (T)(object)GetString(ordinal);
        if (typeof(T) == typeof(long)) return (T)(object)GetInt64(ordinal);
        // GetValue boxes integers as long, and unboxing that as int or bool would throw, so these
        // types need their own getters.
        if (typeof(T) == typeof(int)) return (T)(object)GetInt32(ordinal);
        if (typeof(T) == typeof(double)) return (T)(object)GetDouble(ordinal);
        if (typeof(T) == typeof(bool)) return (T)(object)GetBoolean(ordinal);
        return (T)GetValue(ordinal);
    }

    public override long GetBytes(int ordinal, long dataOffset, byte[]? buffer, int bufferOffset, int length)
    {
        var blob = raw.sqlite3_column_blob(stmt, ordinal);
        if (buffer is null) return blob.Length;
        // Clamped to what is left: 10 bytes read from offset 8 with length 4 give 2.
        var n = (int)Math.Max(0, Math.Min(length, blob.Length - dataOffset));
        blob.Slice((int)dataOffset, n).CopyTo(buffer.AsSpan(bufferOffset));
        return n;
    }

    public override string GetName(int ordinal) => raw.sqlite3_column_name(stmt, ordinal).utf8_to_string();

    public override int GetOrdinal(string name)
    {
        // Case is ignored, and the first of several matching columns wins.
        for (var i = 0; i < FieldCount; i++)
            if (string.Equals(GetName(i), name, StringComparison.OrdinalIgnoreCase)) return i;
        throw new IndexOutOfRangeException(name);
    }

    /// <summary>
    /// Follows the current row's value, so it can change between rows; NULL reports string.
    /// </summary>
    public override Type GetFieldType(int ordinal) => raw.sqlite3_column_type(stmt, ordinal) switch
    {
        raw.SQLITE_INTEGER => typeof(long),
        raw.SQLITE_FLOAT => typeof(double),
        raw.SQLITE_BLOB => typeof(byte[]),
        _ => typeof(string),
    };

    public override string GetDataTypeName(int ordinal) => GetFieldType(ordinal).Name;

    public override char GetChar(int ordinal) => throw new NotSupportedException();
    public override long GetChars(int ordinal, long dataOffset, char[]? buffer, int bufferOffset, int length) => throw new NotSupportedException();
    public override DateTime GetDateTime(int ordinal) => throw new NotSupportedException();
    public override Guid GetGuid(int ordinal) => throw new NotSupportedException();
    public override IEnumerator GetEnumerator() => throw new NotSupportedException();

    private static InvalidCastException Null(int ordinal) => new($"column {ordinal} is NULL");
}
