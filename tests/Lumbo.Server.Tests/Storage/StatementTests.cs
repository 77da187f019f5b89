/*
 * Runs commands through one SqlSession on a temporary SQLite file and checks what each stores,
 * returns or throws. The constructor migrates the database, opens the session and creates table t,
 * and every test works through that same session. xUnit builds a new instance for each test case,
 * so each begins with an empty t in a directory of its own.
 */
using Lumbo.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Lumbo.Server.Tests;

/// <summary>
/// Statements that return no rows or one value run on SQLite's own calls instead of the driver's; what they store,
/// return and refuse must be what the driver gives.
/// </summary>
public sealed class StatementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumbo-statement-tests", Guid.NewGuid().ToString("N"));
    private readonly IStorage _db;
    private readonly SqlSession _s;

    public StatementTests()
    {
        Directory.CreateDirectory(_dir);
        _db = new SqliteStorage(Path.Combine(_dir, "t.db"));
        _db.Migrate();
        _s = _db.Open();
        // No type is declared for v, so SQLite applies no conversion and typeof(v) shows what was
        // really bound. UNIQUE on k is what lets a test provoke a refusal.
        _s.Exec("CREATE TABLE t (id INTEGER PRIMARY KEY, k TEXT UNIQUE, v)");
    }

    public void Dispose()
    {
        // The session closes first and the pools are emptied next, since an open connection can
        // keep the file locked. A directory that still cannot be deleted does not fail the test.
        _s.Dispose();
        _db.ClearPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Joins storage class and SQL literal, so integer 1 reads "integer:1" and text 1 reads
    /// "text:'1'".
    /// </summary>
    private string Stored(long id) =>
        (string)_s.Cmd("SELECT typeof(v) || ':' || quote(v) FROM t WHERE id = $id", [("$id", id)]).ExecuteScalar()!;

    /// <summary>
    /// Pairs that are easy to confuse sit side by side: null is stored as NULL, but an empty
    /// string, empty byte array and empty Utf8Value keep their type. A decimal becomes text, a bool
    /// an integer.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null:NULL" },
        { "", "text:''" },
        { "价格 1.50", "text:'价格 1.50'" },
        { new string('x', 3000), "text:'" + new string('x', 3000) + "'" },
        { 42L, "integer:42" },
        { 7, "integer:7" },
        { true, "integer:1" },
        { new byte[] { 1, 2 }, "blob:X'0102'" },
        { Array.Empty<byte>(), "blob:X''" },
        { 1.5m, "text:'1.5'" },
        { new Utf8Value(System.Text.Encoding.UTF8.GetBytes("{\"a\":\"价\"}")), "text:'{\"a\":\"价\"}'" },
        { new Utf8Value(ReadOnlyMemory<byte>.Empty), "text:''" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_stored_as_the_driver_stores_them(object? value, string stored)
    {
        var rows = _s.Cmd("INSERT INTO t (id, k, v) VALUES ($id, $k, $v)", [("$id", 1L), ("$k", "a"), ("$v", value)]).ExecuteNonQuery();
        Assert.Equal(1, rows);
        Assert.Equal(stored, Stored(1));
    }

    [Fact]
    public void Scalars_rows_and_refusals_read_as_the_driver_gives_them()
    {
        Assert.Equal(5L, _s.Cmd("INSERT INTO t (id, k, v) VALUES ($id, $k, 'x') RETURNING id", [("$id", 5L), ("$k", "a")]).ExecuteScalar());
        // No row gives null, while a row holding NULL gives DBNull.Value; callers can tell the two
        // apart.
        Assert.Null(_s.Cmd("SELECT v FROM t WHERE id = $id", [("$id", 6L)]).ExecuteScalar());
        Assert.Equal(DBNull.Value, _s.Cmd("SELECT NULL", []).ExecuteScalar());
        Assert.Equal("x", _s.Cmd("SELECT v FROM t WHERE id = $id", [("$id", 5L)]).ExecuteScalar());
        Assert.Equal(0, _s.Cmd("UPDATE t SET v = 'y' WHERE id = $id", [("$id", 6L)]).ExecuteNonQuery());
        // A SELECT reports -1, not the 0 of an UPDATE that matched nothing.
        Assert.Equal(-1, _s.Cmd("SELECT v FROM t WHERE id = $id", [("$id", 5L)]).ExecuteNonQuery());

        var refused = Assert.Throws<SqliteException>(() =>
            _s.Cmd("INSERT INTO t (id, k, v) VALUES ($id, $k, 'z')", [("$id", 7L), ("$k", "a")]).ExecuteNonQuery());
        // 19 is SQLite's constraint error: "a" in k already belongs to row 5.
        Assert.Equal(19, refused.SqliteErrorCode);
        // The refused statement is left ready for its next use.
        Assert.Equal(1, _s.Cmd("INSERT INTO t (id, k, v) VALUES ($id, $k, 'z')", [("$id", 7L), ("$k", "b")]).ExecuteNonQuery());
    }

    [Fact]
    public void Utf8_text_reaches_the_driver_as_a_string()
    {
        using var r = _s.Cmd("SELECT $v, typeof($v)", [("$v", new Utf8Value("价格"u8.ToArray()))]).ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("价格", r.GetString(0));
        Assert.Equal("text", r.GetString(1));
    }

    [Fact]
    public void Rows_read_as_the_driver_reads_them()
    {
        _s.Exec("INSERT INTO t (id, k, v) VALUES (1, 'a', 'x'), (2, 'b', NULL), (3, 'c', 42)");
        const string sql = "SELECT id, k, v FROM t WHERE id >= $from ORDER BY id";
        var seen = new List<string>();
        using (var r = _s.Cmd(sql, [("$from", 2L)]).ExecuteReader())
        {
            // Asking HasRows must not consume a row: the loop below still has to see id 2 first.
            Assert.True(r.HasRows);
            while (r.Read())
                seen.Add($"{r.GetInt32(0)} {r.GetString(1)} {(r.IsDBNull(2) ? "null" : r.GetValue(2))}");
            Assert.False(r.Read());
        }
        Assert.Equal(["2 b null", "3 c 42"], seen);

        // Read again once closed, with other values.
        using (var again = _s.Cmd(sql, [("$from", 3L)]).ExecuteReader())
        {
            Assert.True(again.Read());
            Assert.Equal(42L, again.GetValue(2));
        }

        using var none = _s.Cmd(sql, [("$from", 9L)]).ExecuteReader();
        Assert.False(none.HasRows);
        Assert.False(none.Read());
    }

    [Fact]
    public void A_text_of_several_statements_runs_whole()
    {
        // The count of 2 proves that the statement after the semicolon ran too.
        _s.Exec("INSERT INTO t (id, k) VALUES (1, 'p'); INSERT INTO t (id, k) VALUES (2, 'q')");
        Assert.Equal(2L, _s.Cmd("SELECT count(*) FROM t", []).ExecuteScalar());
    }
}
