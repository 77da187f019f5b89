using System.Globalization;
using Lumbo.Engine;

namespace Lumbo.Game.Player;

/// <summary>
/// The player's record on this machine: the balances the server last reported, timers of the timed rewards,
/// counters, profile data and the specials now on the board. Most fields persist in the settings store.
/// </summary>
public class PlayerData
{
    public bool isMute;
    public bool isInvite = true;
    public long mPartyTimeBall;
    public long mFreeFallBalls;
    public long mRateTimestamp;
    public long mRateSkipTimestamp;
    public int mRate;
    public int mTotalKeys;
    public int mMultipleTimes;
    public int mSuperSlotsTimes;
    public int mPartyTimeTimes;
    public int mBombTokenNumbers;
    public int mSpring1;
    public int mSpring2;
    public int mSpring3;
    public int mLoginDay = 1;
    public int mRegisterTime;
    public int mBallConsumption;
    public int mMissionAdsTimes;
    public int mSlotsTotalTimes;
    public int mSpinTotalTimes;
    public int mPartyTotalTimes;
    public int mAdsTotalTimes;
    public int mBagDialogTotalTimes;
    public string? mPhone;
    public string? mUserID;
    public string? mPhoneCountryCode;
    public string? mCountry;
    public string? mOrganic = "NONE";
    public string? media_source;
    public decimal mKey;
    public decimal mCoin;
    public decimal mToken;
    public decimal mCharge;
    public Dictionary<int, int> mFruits = new();
    public int mSmallBombCount;
    public int mBagCoinCount;
    public int mBagTokenCount;
    public int mPopCoinCount;
    public int mThornBallCount;
    public int mSplitBallCount;
    public int mBagSuperCount;
    public int mSkillIgnoreTimes;
    public string mOpenId = string.Empty;

    internal const int DefaultBombTokenNumbers = 10000;
    internal const int DefaultLoginDay = 1;

    // Keys. The skip timestamp's key is spelled with a capital K in every store already written.
    internal const string KeyIsMute = "isMute";
    internal const string KeyIsInvite = "isInvite";
    internal const string KeyPartyTimeBall = "mPartyTimeBall";
    internal const string KeyFreeFallBalls = "mFreeFallBalls";
    internal const string KeyRateTimestamp = "mRateTimestamp";
    internal const string KeyRateSkipTimestamp = "mRateSKipTimestamp";
    internal const string KeyMultipleTimes = "mMultipleTimes";
    internal const string KeySuperSlotsTimes = "mSuperSlotsTimes";
    internal const string KeyPartyTimeTimes = "mPartyTimeTimes";

    /// <summary>A new record filled from the settings store.</summary>
    /// <remarks>
    /// A value that cannot be read (a text that is no number, a value of another kind) never fails the load: the
    /// field keeps its default, one line names the keys, the store file is copied aside and the bad keys are
    /// dropped so the next start is clean.
    /// </remarks>
    public static PlayerData LoadFromSettings()
    {
        var store = DataManager.Store;
        var read = new Reader(store);
        var data = new PlayerData
        {
            isMute = read.Bool(KeyIsMute, false),
            isInvite = read.Bool(KeyIsInvite, true),
            mPartyTimeBall = read.Long(KeyPartyTimeBall),
            mFreeFallBalls = read.Long(KeyFreeFallBalls),
            mRateTimestamp = read.Long(KeyRateTimestamp),
            mRateSkipTimestamp = read.Long(KeyRateSkipTimestamp),
            mRate = read.Int("mRate", 0),
            mTotalKeys = read.Int("mTotalKeys", 0),
            mMultipleTimes = read.Int(KeyMultipleTimes, 0),
            mSuperSlotsTimes = read.Int(KeySuperSlotsTimes, 0),
            mPartyTimeTimes = read.Int(KeyPartyTimeTimes, 0),
            mBombTokenNumbers = read.Int("mBombTokenNumbers", DefaultBombTokenNumbers),
            mSpring1 = read.Int("mSpring1", 0),
            mSpring2 = read.Int("mSpring2", 0),
            mSpring3 = read.Int("mSpring3", 0),
            mLoginDay = read.Int("mLoginDay", DefaultLoginDay),
            mRegisterTime = read.Int("mRegisterTime", 0),
            mBallConsumption = read.Int("mBallConsumption", 0),
            mMissionAdsTimes = read.Int("mMissionAdsTimes", 0),
            mSlotsTotalTimes = read.Int("mSlotsTotalTimes", 0),
            mSpinTotalTimes = read.Int("mSpinTotalTimes", 0),
            mPartyTotalTimes = read.Int("mPartyTotalTimes", 0),
            mAdsTotalTimes = read.Int("mAdsTotalTimes", 0),
            mBagDialogTotalTimes = read.Int("mBagDialogTotalTimes", 0),
            // An absent text is none, which also replaces the new record's "NONE".
            mPhone = read.Text("mPhone"),
            mUserID = read.Text("mUserID"),
            mPhoneCountryCode = read.Text("mPhoneCountryCode"),
            mCountry = read.Text("mCountry"),
            mOrganic = read.Text("mOrganic"),
            media_source = read.Text("media_source"),
            mKey = read.Decimal("mKey"),
            mCoin = read.Decimal("mCoin"),
            mToken = read.Decimal("mToken"),
            mCharge = read.Decimal("mCharge"),
        };

        read.SetAsideBadValues();
        return data;
    }

    /// <summary>Writes every persisted field, with one flush to disk at the end.</summary>
    public void SynchronousData()
    {
        using var batch = DataManager.Batch();
        DataManager.SetBool(KeyIsMute, isMute);
        DataManager.SetBool(KeyIsInvite, isInvite);
        SetText("mPhone", mPhone);
        SetText("mUserID", mUserID);
        SetText("mPhoneCountryCode", mPhoneCountryCode);
        SetText("mCountry", mCountry);
        SetText("mOrganic", mOrganic);
        SetText("media_source", media_source);
        SetDecimal("mKey", mKey);
        SetDecimal("mCoin", mCoin);
        SetDecimal("mToken", mToken);
        SetDecimal("mCharge", mCharge);
        SetLong(KeyPartyTimeBall, mPartyTimeBall);
        SetLong(KeyFreeFallBalls, mFreeFallBalls);
        SetLong(KeyRateTimestamp, mRateTimestamp);
        SetLong(KeyRateSkipTimestamp, mRateSkipTimestamp);
        DataManager.SetInt("mRate", mRate);
        DataManager.SetInt("mTotalKeys", mTotalKeys);
        DataManager.SetInt(KeyMultipleTimes, mMultipleTimes);
        DataManager.SetInt(KeySuperSlotsTimes, mSuperSlotsTimes);
        DataManager.SetInt(KeyPartyTimeTimes, mPartyTimeTimes);
        DataManager.SetInt("mBombTokenNumbers", mBombTokenNumbers);
        DataManager.SetInt("mSpring1", mSpring1);
        DataManager.SetInt("mSpring2", mSpring2);
        DataManager.SetInt("mSpring3", mSpring3);
        DataManager.SetInt("mLoginDay", mLoginDay);
        DataManager.SetInt("mRegisterTime", mRegisterTime);
        DataManager.SetInt("mBallConsumption", mBallConsumption);
        DataManager.SetInt("mMissionAdsTimes", mMissionAdsTimes);
        DataManager.SetInt("mSlotsTotalTimes", mSlotsTotalTimes);
        DataManager.SetInt("mSpinTotalTimes", mSpinTotalTimes);
        DataManager.SetInt("mPartyTotalTimes", mPartyTotalTimes);
        DataManager.SetInt("mAdsTotalTimes", mAdsTotalTimes);
        DataManager.SetInt("mBagDialogTotalTimes", mBagDialogTotalTimes);
    }

    /// <summary>Writes the three reward timers (called every second).</summary>
    /// <summary>Every second: the countdowns are written by a worker, so the frame waits for no disk.</summary>
    public void SaveCountDown()
    {
        var store = DataManager.Store;
        store.SetInt(KeyPartyTimeTimes, mPartyTimeTimes);
        store.SetInt(KeyMultipleTimes, mMultipleTimes);
        store.SetInt(KeySuperSlotsTimes, mSuperSlotsTimes);
        store.SaveSoon();
    }

    public static void SetAuth(string auth) => DataManager.SetString(SettingsKeys.Authorization, auth ?? string.Empty);

    public static string GetAuth() => DataManager.GetString(SettingsKeys.Authorization, string.Empty);

    public static void SetStateCache(string cache) =>
        DataManager.SetString(SettingsKeys.StateShotCache, cache ?? string.Empty);

    public static string GetStateCache() => DataManager.GetString(SettingsKeys.StateShotCache, string.Empty);

    // None is stored as no key at all, so it reads back as none rather than as an empty text.
    private static void SetText(string key, string? value)
    {
        if (value == null)
        {
            DataManager.DeleteKey(key);
        }
        else
        {
            DataManager.SetString(key, value);
        }
    }

    private static void SetDecimal(string key, decimal value) =>
        DataManager.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private static void SetLong(string key, long value) =>
        DataManager.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads fields and remembers the keys whose stored value could not be used.</summary>
    private sealed class Reader(SettingsStore store)
    {
        private readonly List<string> bad = new();

        public bool Bool(string key, bool defaultValue)
        {
            var text = StoredText(key);
            if (text == null)
            {
                return defaultValue;
            }

            if (DataManager.TryParseBool(text, out var value))
            {
                return value;
            }

            bad.Add(key);
            return defaultValue;
        }

        public long Long(string key)
        {
            var text = StoredText(key);
            if (text == null)
            {
                return 0;
            }

            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }

            bad.Add(key);
            return 0;
        }

        public decimal Decimal(string key)
        {
            var text = StoredText(key);
            if (text == null)
            {
                return 0m;
            }

            if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }

            bad.Add(key);
            return 0m;
        }

        public int Int(string key, int defaultValue)
        {
            switch (store.KindOf(key))
            {
                case null:
                    return defaultValue;
                case SettingKind.Int:
                    return store.GetInt(key, defaultValue);
                default:
                    bad.Add(key);
                    return defaultValue;
            }
        }

        public string? Text(string key) => StoredText(key);

        /// <summary>Keeps the file as it was for inspection, then drops the unusable keys.</summary>
        public void SetAsideBadValues()
        {
            if (bad.Count == 0)
            {
                return;
            }

            var aside = store.KeepCopyAside();
            // Key names only: values may be private.
            Log.Warning(">>>>>玩家数据有无法读取的值, 已改用默认值: " + string.Join(", ", bad) +
                        (aside == null ? string.Empty : "; 原文件已保存到 " + aside));
            using (store.DeferSaves())
            {
                foreach (var key in bad)
                {
                    store.DeleteKey(key);
                }
            }
        }

        private string? StoredText(string key)
        {
            switch (store.KindOf(key))
            {
                case null:
                    return null;
                case SettingKind.String:
                    return store.GetString(key);
                default:
                    bad.Add(key);
                    return null;
            }
        }
    }
}
