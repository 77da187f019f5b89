/*
 * Exercises DataManager, the static front to the settings store, against a real file held by the
 * fixture. The tests write through the setters, then look at the result from a second store, from
 * the raw stored text or from the file's write time. They fix the stored formats, the fallbacks
 * for text that cannot be read, and that an unchanged record is not written again.
 */
using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Player;

public sealed class DataManagerTests : IDisposable
{
    private readonly PlayerStoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Every_setter_reaches_the_disk_at_once()
    {
        DataManager.SetInt("HasShowBallGuide", 1);
        DataManager.SetFloat("f", 0.25f);
        DataManager.SetString("SendOAID", "oaid");
        DataManager.SetBool("did_show_hands", true);

        // A second store on the same file sees the values without any explicit save.
        var other = SettingsStore.Open(fx.Folder);
        Assert.Equal(1, other.GetInt("HasShowBallGuide"));
        Assert.Equal(0.25f, other.GetFloat("f"));
        Assert.Equal("oaid", other.GetString("SendOAID"));
        // A bool is stored as the text "True", not as a number, so it has to be read back as a
        // string here.
        Assert.Equal("True", other.GetString("did_show_hands"));
    }

    /// <summary>
    /// Stored text that is not a bool counts as absent and the default text decides: "yes" with
    /// "True" gives true. A default that cannot be read either, such as "junk", gives false.
    /// </summary>
    [Theory]
    [InlineData("True", "False", true)]
    [InlineData("false", "True", false)]
    [InlineData("TRUE", "False", true)]
    [InlineData("yes", "True", true)]
    [InlineData("yes", "False", false)]
    [InlineData(null, "True", true)]
    [InlineData(null, "junk", false)]
    public void Bools_read_their_text_in_any_case_else_the_default_text(string? stored, string defaultText, bool expected)
    {
        if (stored != null)
        {
            DataManager.SetString("b", stored);
        }

        Assert.Equal(expected, DataManager.GetBool("b", defaultText));
    }

    [Fact]
    public void An_int_map_round_trips_as_a_json_object()
    {
        DataManager.SetIntDictionary("fruits", new Dictionary<int, int> { [101] = 3, [-2] = 0 });

        // The exact text matters because stores already written hold it: keys become JSON strings,
        // values stay numbers.
        Assert.Equal("{\"101\":3,\"-2\":0}", DataManager.GetString("fruits", null));
        Assert.Equal(new Dictionary<int, int> { [101] = 3, [-2] = 0 }, DataManager.GetIntDictionary("fruits"));
    }

    /// <summary>
    /// Entries are judged one by one. "4" as text is accepted, while the key x and the value 1.5
    /// are skipped, leaving 101=4 and 103=7. Text that is no JSON object gives an empty map, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("not json", "")]
    [InlineData("[1,2]", "")]
    [InlineData("{\"101\":\"4\",\"x\":1,\"102\":1.5,\"103\":7}", "101=4,103=7")]
    public void An_unreadable_int_map_gives_what_can_be_read(string? stored, string expected)
    {
        if (stored != null)
        {
            DataManager.SetString("m", stored);
        }

        var map = DataManager.GetIntDictionary("m");
        Assert.Equal(expected, string.Join(",", map.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void Clear_data_deletes_every_key_on_disk()
    {
        DataManager.SetInt("a", 1);
        // The login token lives in the same store, so clearing must remove it as well as the plain
        // keys.
        PlayerData.SetAuth("t");
        DataManager.ClearData();

        Assert.Empty(fx.Reopen().Keys);
    }

    [Fact]
    public void Saving_an_unchanged_record_leaves_the_file_alone()
    {
        var data = new PlayerData { mCoin = 1m };
        data.SynchronousData();
        var first = File.GetLastWriteTimeUtc(fx.FilePath);

        // Nothing changed: nothing is rewritten (the countdown save runs every second).
        Thread.Sleep(10);
        // The pause makes a rewrite show up as a later write time. WaitSaved below lets a
        // background save finish before the time is compared.
        data.SynchronousData();
        data.SaveCountDown();
        fx.Store.WaitSaved();
        Assert.Equal(first, File.GetLastWriteTimeUtc(fx.FilePath));
        Assert.DoesNotContain(fx.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
