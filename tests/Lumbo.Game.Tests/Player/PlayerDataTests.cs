/*
 * Fixes how a PlayerData record is stored and read back: which fields are kept, under which key
 * and in which form. The tests fill the fields by reflection, save through DataManager's store,
 * reopen the file through the fixture and load again. They also damage single values or cut the
 * whole file short, and expect defaults for what is lost. The login token and the pending sync
 * body share the store with the record, so they are checked beside it.
 */
using System.Reflection;
using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.Player;

public sealed class PlayerDataTests : IDisposable
{
    private readonly PlayerStoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    // Every persisted key, as already-written stores spell them.
    private static readonly string[] PersistedKeys =
    [
        "isMute", "isInvite", "mPartyTimeBall", "mFreeFallBalls", "mRateTimestamp", "mRateSKipTimestamp", "mRate",
        "mTotalKeys", "mMultipleTimes", "mSuperSlotsTimes", "mPartyTimeTimes", "mBombTokenNumbers", "mSpring1",
        "mSpring2", "mSpring3", "mLoginDay", "mRegisterTime", "mBallConsumption", "mMissionAdsTimes",
        "mSlotsTotalTimes", "mSpinTotalTimes", "mPartyTotalTimes", "mAdsTotalTimes", "mBagDialogTotalTimes",
        "mPhone", "mUserID", "mPhoneCountryCode", "mCountry", "mOrganic", "media_source", "mKey", "mCoin",
        "mToken", "mCharge",
    ];

    /// <summary>
    /// Fields that live only in memory. A public field added to PlayerData has to be listed here or
    /// get a key above; otherwise the count check in the restart test fails.
    /// </summary>
    private static readonly HashSet<string> NotPersisted =
    [
        "mFruits", "mSmallBombCount", "mBagCoinCount", "mBagTokenCount", "mPopCoinCount", "mThornBallCount",
        "mSplitBallCount", "mBagSuperCount", "mSkillIgnoreTimes", "mOpenId",
    ];

    private static IEnumerable<FieldInfo> PersistedFields() =>
        typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !NotPersisted.Contains(f.Name));

    /// <summary>A record whose every persisted field differs from its default.</summary>
    private static PlayerData Distinct()
    {
        // The values are picked to show losses: longs too big for 32 bits, negative ints, decimals
        // with six places and text outside ASCII. Adding n keeps fields of one type apart, bools
        // excepted, so a mixed-up key is found.
        var data = new PlayerData();
        var n = 0;
        foreach (var f in PersistedFields())
        {
            n++;
            object value = f.FieldType switch
            {
                var t when t == typeof(bool) => !(bool)f.GetValue(data)!,
                var t when t == typeof(long) => 9_000_000_000L + n,
                var t when t == typeof(int) => -1000 - n,
                var t when t == typeof(decimal) => 12345.678901m + n,
                var t when t == typeof(string) => "值 " + n,
                var t => throw new InvalidOperationException("unexpected field type " + t),
            };
            f.SetValue(data, value);
        }

        return data;
    }

    [Fact]
    public void A_first_start_gives_the_defaults()
    {
        var data = PlayerData.LoadFromSettings();

        Assert.Equal(10000, data.mBombTokenNumbers);
        Assert.Equal(1, data.mLoginDay);
        Assert.True(data.isInvite);
        Assert.False(data.isMute);
        Assert.Null(data.mOrganic);
        Assert.Equal(0m, data.mCoin);
        Assert.Equal(0m, data.mToken);
        Assert.Equal(0m, data.mCharge);
        Assert.Equal(0m, data.mKey);
        Assert.Empty(data.mFruits);
        Assert.Equal(string.Empty, data.mOpenId);
        // Loading alone must not write: the store is still empty after the defaults are handed
        // out.
        Assert.Empty(fx.Store.Keys);
    }

    [Fact]
    public void A_new_record_before_loading()
    {
        // Not the same as loading from an empty store: here mOrganic is "NONE" and the bomb
        // counter 0, where loading gives null and 10000.
        var data = new PlayerData();
        Assert.True(data.isInvite);
        Assert.Equal(1, data.mLoginDay);
        Assert.Equal("NONE", data.mOrganic);
        Assert.Equal(0, data.mBombTokenNumbers);
    }

    [Fact]
    public void Every_persisted_field_survives_a_restart_under_its_key()
    {
        var saved = Distinct();
        saved.SynchronousData();

        // Reopening drops what the first store holds in memory, so the values compared below come
        // from the file.
        var store = fx.Reopen();
        var loaded = PlayerData.LoadFromSettings();

        foreach (var f in PersistedFields())
        {
            Assert.True(Equals(f.GetValue(saved), f.GetValue(loaded)), f.Name);
        }

        // Comparing the full key lists catches a key that is missing, renamed or extra, which
        // comparing field values alone would not show.
        Assert.Equal(PersistedKeys.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(PersistedKeys.Length, PersistedFields().Count());
        // Decimals and 64-bit values are kept as exact text.
        Assert.Equal(saved.mCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("mCoin"));
        // A long is stored as a string and an int as an int. Changing the kind would make values
        // in existing stores unreadable.
        Assert.Equal(SettingKind.String, store.KindOf("mRateSKipTimestamp"));
        Assert.Equal(SettingKind.Int, store.KindOf("mRate"));
    }

    [Fact]
    public void An_absent_text_stays_absent_after_a_save()
    {
        var data = Distinct();
        // The first save puts the keys in the store. The second must then remove those whose text
        // is now null, or the old phone number would come back on the next load.
        data.SynchronousData();
        data.mPhone = null;
        data.mOrganic = null;
        data.SynchronousData();

        fx.Reopen();
        var loaded = PlayerData.LoadFromSettings();

        Assert.Null(loaded.mPhone);
        Assert.Null(loaded.mOrganic);
        Assert.False(fx.Store.HasKey("mPhone"));
    }

    [Fact]
    public void The_countdown_save_writes_the_three_timers_only()
    {
        // The coin is set only to show that the countdown save leaves it out.
        var data = new PlayerData { mPartyTimeTimes = 7, mMultipleTimes = 8, mSuperSlotsTimes = 9, mCoin = 5m };
        data.SaveCountDown();
        // The countdown save may still be on its way to the disk, so the test waits before
        // reopening.
        fx.Store.WaitSaved();

        var store = fx.Reopen();
        Assert.Equal(["mMultipleTimes", "mPartyTimeTimes", "mSuperSlotsTimes"], store.Keys.Order(StringComparer.Ordinal));
        var loaded = PlayerData.LoadFromSettings();
        Assert.Equal((7, 8, 9), (loaded.mPartyTimeTimes, loaded.mMultipleTimes, loaded.mSuperSlotsTimes));
    }

    [Fact]
    public void Token_and_pending_sync_body_round_trip_and_the_token_is_never_logged()
    {
        using var cap = Log.Capture();
        // An absent token or body reads as empty text, not null.
        Assert.Equal(string.Empty, PlayerData.GetAuth());
        Assert.Equal(string.Empty, PlayerData.GetStateCache());

        PlayerData.SetAuth("tok-SECRET-123");
        PlayerData.SetStateCache("{\"shot\":1}");
        fx.Reopen();
        PlayerData.LoadFromSettings();

        Assert.Equal("tok-SECRET-123", PlayerData.GetAuth());
        Assert.Equal("{\"shot\":1}", PlayerData.GetStateCache());
        // Storing empty text is how the pending body is cleared once it is settled.
        PlayerData.SetStateCache(string.Empty);
        Assert.Equal(string.Empty, PlayerData.GetStateCache());
        Assert.DoesNotContain(cap.Lines, l => l.Message.Contains("SECRET", StringComparison.Ordinal));
    }

    // The key whose stored value cannot be used, how it got that way, the field read and the value expected.
    public static TheoryData<string, Action<SettingsStore>, Func<PlayerData, object?>, object?> BadValues => new()
    {
        { "mCoin", s => s.SetString("mCoin", "12,3x"), d => d.mCoin, 0m },
        { "mPartyTimeBall", s => s.SetString("mPartyTimeBall", "1.5"), d => d.mPartyTimeBall, 0L },
        { "mFreeFallBalls", s => s.SetInt("mFreeFallBalls", 5), d => d.mFreeFallBalls, 0L },
        { "isInvite", s => s.SetString("isInvite", "yes"), d => d.isInvite, true },
        { "mBombTokenNumbers", s => s.SetString("mBombTokenNumbers", "5"), d => d.mBombTokenNumbers, 10000 },
        { "mLoginDay", s => s.SetFloat("mLoginDay", 3f), d => d.mLoginDay, 1 },
        { "mPhone", s => s.SetInt("mPhone", 138), d => d.mPhone, null },
    };

    /// <summary>
    /// Each row spoils one key, either with text that does not parse, such as "1.5" for a long, or
    /// with a value of the wrong kind, such as an int under a key that holds text. The field must
    /// then take its first-start default: true for isInvite, 10000 for the bomb counter.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void An_unreadable_value_falls_back_and_keeps_the_rest(
        string badKey, Action<SettingsStore> corrupt, Func<PlayerData, object?> field, object? expected)
    {
        // These values differ from the defaults, so a load that gave up on the whole record would
        // be noticed.
        new PlayerData { mCoin = 88.5m, mToken = 1234m, mRate = 4, mCountry = "CN", isMute = true }.SynchronousData();
        PlayerData.SetAuth("tok-SECRET");
        corrupt(fx.Store);
        fx.Store.Save();

        using var cap = Log.Capture();
        var data = PlayerData.LoadFromSettings();

        Assert.Equal(expected, field(data));
        // In the mCoin row the coin itself is the damaged value and falls to 0; in the others it
        // must come through as 88.5.
        Assert.Equal(badKey == "mCoin" ? 0m : 88.5m, data.mCoin);
        Assert.Equal((1234m, 4, "CN", true), (data.mToken, data.mRate, data.mCountry, data.isMute));
        // One bad value gives exactly one log line. It names the key, so the loss can be traced,
        // but must not carry the token.
        var line = Assert.Single(cap.Lines);
        Assert.Contains(badKey, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", line.Message, StringComparison.Ordinal);

        // The file as it was is kept aside; the bad key is gone, so the next start is clean.
        var aside = Assert.Single(fx.FileNames(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
        Assert.Contains(badKey, File.ReadAllText(Path.Combine(fx.Folder, aside)), StringComparison.Ordinal);
        // The repair removes only the bad key, so the player stays logged in.
        Assert.Equal("tok-SECRET", PlayerData.GetAuth());
        fx.Reopen();
        // A second start with no log line shows that the repair reached the disk and is not
        // repeated each time.
        using var cap2 = Log.Capture();
        Assert.Equal(expected, field(PlayerData.LoadFromSettings()));
        Assert.Empty(cap2.Lines);
    }

    [Fact]
    public void A_cut_off_store_file_loads_saved_values_or_defaults_and_never_throws()
    {
        var saved = Distinct();
        saved.SynchronousData();
        var full = File.ReadAllBytes(fx.FilePath);
        PlayerData defaults;
        // The defaults come from a store in memory, so the file under test is not touched; the
        // fixture's store must be back in use before the loop.
        using (DataManager.UseStore(SettingsStore.InMemory()))
        {
            defaults = PlayerData.LoadFromSettings();
        }

        // Tries every fifth length from an empty file upwards, so cuts fall inside keys, numbers
        // and multi-byte characters.
        for (var cut = 0; cut < full.Length; cut += 5)
        {
            // An earlier round may have left a copy kept aside. Removing all files makes each cut
            // start from the shortened file alone.
            foreach (var name in fx.FileNames())
            {
                File.Delete(Path.Combine(fx.Folder, name));
            }

            File.WriteAllBytes(fx.FilePath, full[..cut]);
            using var cap = Log.Capture();
            fx.Reopen();
            var loaded = PlayerData.LoadFromSettings();

            foreach (var f in PersistedFields())
            {
                var v = f.GetValue(loaded);
                // Each field must be either the saved value or the default. A number cut in the
                // middle, such as -1012 read as -10, would match neither and fail.
                Assert.True(Equals(v, f.GetValue(saved)) || Equals(v, f.GetValue(defaults)), $"{f.Name} at cut {cut}");
            }
        }
    }
}
