/*
 * Puts the settings store through saving, reopening and recovery against a real folder. Tests of
 * saving change one store, save it, then open a second store on the same folder, so the values
 * compared come from disk. Recovery tests instead plant a damaged default.json, a leftover
 * default.json.tmp, or both, and only then open the store, because reading and repair happen at
 * that moment. They check the surviving values and also the names left in the folder, which show
 * whether a file was promoted, dropped or kept aside.
 */
using System.Text;

namespace Lumbo.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder dir = new();

    private string StorePath => dir.File("default.json");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Opens another store on the same folder while the first one stays alive, so unsaved changes
    /// in the first are not visible through it.
    /// </summary>
    private SettingsStore Reopen() => SettingsStore.Open(dir.Path);

    [Fact]
    public void Values_survive_a_reopen_with_their_kinds()
    {
        var store = Reopen();
        store.SetInt("count", -42);
        store.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN or the infinities, so these values check that the
        // store has its own way to write and read them back.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("name", "玩家 \"one\"\n");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var again = Reopen();
        Assert.Equal(-42, again.GetInt("count"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal("玩家 \"one\"\n", again.GetString("name"));
        Assert.Equal("", again.GetString("empty", "x"));

        // A key read as another kind gives the default, never a converted value.
        Assert.Equal(7, again.GetInt("name", 7));
        Assert.Equal("d", again.GetString("count", "d"));
        Assert.Equal(SettingKind.Float, again.KindOf("volume"));
        Assert.Null(again.KindOf("missing"));
        // A lone default.json shows that the save left no temporary file behind.
        Assert.Equal(["default.json"], dir.Names());
    }

    [Fact]
    public void A_save_soon_is_written_by_a_worker_and_never_over_a_later_save()
    {
        // The write queued with a=1 competes with the direct save of a=2. The check straight after
        // Save shows 2 on disk. The one after WaitSaved shows that the older write did not land
        // late and put 1 back.
        var store = Reopen();
        store.SetInt("a", 1);
        store.SaveSoon();
        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Reopen().GetInt("a"));
        store.WaitSaved();
        Assert.Equal(2, Reopen().GetInt("a"));

        store.SetInt("b", 3);
        // No direct save follows here, so only the queued write can bring b to disk. WaitSaved has
        // to come before the reopen, or the file might be read too early.
        store.SaveSoon();
        store.WaitSaved();
        Assert.Equal(3, Reopen().GetInt("b"));
        Assert.Equal(["default.json"], dir.Names());
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_disk()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // Both keys must be on disk first. Otherwise a missing "a" after the second save would not
        // show that the deletion was written.
        store.Save();
        store.DeleteKey("a");
        store.Save();
        Assert.False(Reopen().HasKey("a"));
        Assert.True(Reopen().HasKey("b"));

        store.DeleteAll();
        store.Save();
        Assert.Empty(Reopen().Keys);
    }

    [Fact]
    public void The_file_is_private_to_its_owner()
    {
        // Unix mode bits do not exist on Windows and GetUnixFileMode throws there, so the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = Reopen();
        store.SetString("authorization", "secret");
        store.Save();
        // The whole mode is compared, so any extra bit for group or others fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void Deferred_saves_write_once_at_the_end()
    {
        var store = Reopen();
        // Save inside the block leaves the disk untouched. Leaving the block does the write, so
        // the reopen has to stand after the closing brace.
        using (store.DeferSaves())
        {
            store.SetInt("a", 1);
            store.Save();
            store.SetInt("b", 2);
            store.Save();
            Assert.False(File.Exists(StorePath));
        }

        Assert.Equal(2, Reopen().GetInt("b"));
    }

    [Fact]
    public void A_refused_save_reports_and_keeps_the_values()
    {
        // The store's folder is a plain file, so nothing can be written under it.
        var blocker = dir.File("blocked");
        File.WriteAllText(blocker, "");
        var store = SettingsStore.Open(blocker);
        store.SetInt("a", 5);

        // The capture starts after Open, so the message found below comes from the failed Save.
        using var cap = Log.Capture();
        Assert.False(store.Save());
        Assert.True(cap.Contains("could not save"));
        Assert.Equal(5, store.GetInt("a"));

        // With the blocking file gone, the same store saves without another SetInt. The failed
        // attempt must therefore have kept the value pending, and Save must create the folder
        // itself.
        File.Delete(blocker);
        Assert.True(store.Save());
        Assert.Equal(5, SettingsStore.Open(blocker).GetInt("a"));
    }

    /// <summary>
    /// Each row holds a label, the file's content and the keys that must survive. In the row of
    /// wrong kinds, "e" fails as a fraction, "f" is not an object, "g" names two kinds at once and
    /// "i" exceeds the int maximum of 2147483647, so only "b" and "h" remain. One bad entry must
    /// not cost its neighbours.
    /// </summary>
    public static TheoryData<string, string, string[]> DamagedFiles => new()
    {
        { "not JSON", "this is not json", [] },
        { "empty file", "", [] },
        { "a JSON array", "[1,2,3]", [] },
        { "binary zeros", "\0\0\0\0", [] },
        {
            "values of the wrong kind",
            """{"format":1,"values":{"a":{"int":"x"},"b":{"int":5},"c":{"float":true},"d":{"string":3},"e":{"int":1.5},"f":7,"g":{"int":1,"string":"x"},"h":{"string":"ok"},"i":{"int":99999999999}}}""",
            ["b", "h"]
        },
        { "cut inside an entry", """{"format":1,"values":{"b":{"int":5},"h":{"string":"o""", ["b"] },
        { "text after the object", """{"format":1,"values":{"b":{"int":5}}} trailing""", ["b"] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_what_it_can_and_is_moved_aside(string what, string content, string[] kept)
    {
        File.WriteAllText(StorePath, content);

        using var cap = Log.Capture();
        var store = Reopen();

        // Both sides are sorted because the order of the keys is not part of what is checked.
        Assert.Equal(kept.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        Assert.Single(cap.Lines, l => l.Message.Contains("could not be read in full", StringComparison.Ordinal));
        // The damaged content must survive unchanged under the new name, so nothing the parser
        // gave up on is lost.
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("default.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));

        // The store was rewritten clean: the next start reads it without complaint.
        using var cap2 = Log.Capture();
        Assert.Equal(kept.Length, Reopen().Keys.Count);
        Assert.Empty(cap2.Lines);
        // The label only tells the cases apart in the test results. The discard counts as a use of
        // the parameter.
        _ = what;
    }

    [Fact]
    public void Every_cut_of_a_file_yields_only_true_values_and_never_throws()
    {
        var store = Reopen();
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("int" + i, i * 1000);
            // The last character takes several bytes in the file, so some cuts fall inside it.
            store.SetString("text" + i, new string('x', i) + "值");
        }

        store.SetFloat("float", 2.5f);
        store.Save();
        var full = File.ReadAllBytes(StorePath);
        var previous = 0;

        // The last cut still lacks the final three bytes, yet the check after the loop wants all
        // 41 keys back from it.
        for (var cut = 0; cut < full.Length - 2; cut++)
        {
            // Opening a damaged file leaves a rewritten store and a copy set aside. Both must go,
            // or one cut's leftovers could feed the next recovery.
            foreach (var name in dir.Names())
            {
                File.Delete(dir.File(name));
            }

            File.WriteAllBytes(StorePath, full[..cut]);
            using var cap = Log.Capture();
            var recovered = Reopen();

            foreach (var key in recovered.Keys)
            {
                // The getter has to match the recovered kind. Another getter would return its
                // default from both stores, and the comparison would pass without testing
                // anything.
                switch (recovered.KindOf(key))
                {
                    case SettingKind.Int: Assert.Equal(store.GetInt(key), recovered.GetInt(key)); break;
                    case SettingKind.Float: Assert.Equal(store.GetFloat(key), recovered.GetFloat(key)); break;
                    default: Assert.Equal(store.GetString(key), recovered.GetString(key)); break;
                }
            }

            // A longer prefix never recovers fewer values.
            Assert.True(recovered.Keys.Count >= previous, $"cut at {cut}");
            previous = recovered.Keys.Count;
        }

        Assert.Equal(store.Keys.Count, previous);
    }

    [Fact]
    public void An_unfinished_save_with_no_file_is_recovered()
    {
        // The temporary file is complete and there is no default.json, so it is taken over as the
        // store's file and its own name disappears.
        WriteTemp("""{"format":1,"values":{"a":{"int":1},"b":{"string":"two"}}}""");

        var store = Reopen();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("two", store.GetString("b"));
        Assert.Equal(["default.json"], dir.Names());
    }

    [Fact]
    public void A_cut_off_unfinished_save_with_no_file_keeps_its_whole_entries()
    {
        // The cut falls inside the entry for "b", so only "a" is whole. Because data was lost, the
        // temporary file is kept aside unchanged instead of being deleted.
        var partial = """{"format":1,"values":{"a":{"int":1},"b":{"str""";
        WriteTemp(partial);

        using var cap = Log.Capture();
        var store = Reopen();

        Assert.Equal(["a"], store.Keys);
        Assert.True(cap.Contains("recovered 1 values from an unfinished save"));
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("default.json.tmp.corrupt-", StringComparison.Ordinal));
        Assert.Equal(partial, File.ReadAllText(dir.File(aside)));
    }

    [Fact]
    public void A_cut_off_unfinished_save_beside_a_good_file_is_dropped()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.Save();
        // The temporary file has a whole entry a=2, but it is cut off further on. A readable
        // default.json then wins outright: nothing is merged and the partial file is removed.
        WriteTemp("""{"format":1,"values":{"a":{"int":2},"b":""");

        var again = Reopen();

        Assert.Equal(1, again.GetInt("a"));
        Assert.False(again.HasKey("b"));
        Assert.Equal(["default.json"], dir.Names());
    }

    [Fact]
    public void A_whole_unfinished_save_beside_a_good_file_wins()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.Save();
        WriteTemp("""{"format":1,"values":{"a":{"int":2}}}""");

        // The first open must move the newer value into default.json. The second open proves it,
        // as a value merely loaded into memory would be gone.
        Assert.Equal(2, Reopen().GetInt("a"));
        Assert.Equal(2, Reopen().GetInt("a"));
        Assert.Equal(["default.json"], dir.Names());
    }

    [Fact]
    public void A_damaged_file_and_an_unfinished_save_merge_newest_last()
    {
        // Neither file is enough alone: "old" exists only in the damaged one and "new" only in the
        // temporary one. For "a", present in both, the temporary file's 2 replaces the 1.
        File.WriteAllText(StorePath, """{"format":1,"values":{"old":{"int":1},"a":{"int":1},"cut""");
        WriteTemp("""{"format":1,"values":{"a":{"int":2},"new":{"int":3}}}""");

        var store = Reopen();

        Assert.Equal(1, store.GetInt("old"));
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal(3, store.GetInt("new"));
    }

    /// <summary>
    /// Plants a file under the name the store gives an unfinished save. Call it before opening the
    /// store, since recovery runs on open.
    /// </summary>
    private void WriteTemp(string content) => File.WriteAllBytes(StorePath + ".tmp", Encoding.UTF8.GetBytes(content));
}
