using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Player;

/// <summary>
/// The remote configuration of the current login: filled by <see cref="Init"/> from the configuration answer and
/// asked by every feature for reward tables, fruits, hit values, sign-in rewards and cash-out options.
/// The lookups themselves live in <see cref="RemoteConfig"/>.
/// </summary>
public class ConfigManager : SingletonBase<ConfigManager>
{
    /// <summary>The configuration in use; empty until the first answer.</summary>
    public RemoteConfig Current { get; private set; } = RemoteConfig.Empty;

    /// <summary>The server clock in seconds, for the daily refresh.</summary>
    public Func<long> ServerTime { get; set; } = GameTool.GetTimestamp;

    /// <summary>Reads the server clock from <paramref name="clock"/> from now on (the server client's, once it exists).</summary>
    public void UseServerClock(Func<long> clock) => ServerTime = clock;


    public JsonNode? mCash => Current.mCash;
    public JsonObject? mConfig => Current.mConfig;
    public JsonObject mFruits => Current.mFruits;
    public JsonNode? mScreen => Current.mScreen;
    public SiginData? mSignin => Current.mSignin;
    public HitConfg? mHit => Current.mHit;
    public List<BoxConfig>? mBox => Current.mBox;
    public InviteConfigBean? custom_invite => Current.custom_invite;
    public List<string> mHyperStates => Current.mHyperStates;

    /// <summary>Replaces the configuration with a new answer and tells the game it arrived.</summary>
    public void Init(JsonNode? jsonData)
    {
        Current = RemoteConfig.Load(jsonData);
        this.PostNotification(NotificationExtansion.MSGT_OnConfigCompleted);
    }

    public JsonNode? ConfigAt(string path) => Current.ConfigAt(path);

    public int GetInt(string feature, string key, int defaultValue) => Current.GetInt(feature, key, defaultValue);

    public List<RewardConfig>? GetRewardConfigList(string path) => Current.GetRewardConfigList(path);

    public RewardConfig? GetRewardConfig(string path, int order) => Current.GetRewardConfig(path, order);

    public JsonObject GetFruitConfig(int order) => Current.GetFruitConfig(order);

    public bool TryGetFruitConfig(int order, [NotNullWhen(true)] out JsonObject? entry) =>
        Current.TryGetFruitConfig(order, out entry);

    public double GetHitValue(int type) => Current.GetHitValue(type);

    public long GetTimesPassDay() => Current.GetTimesPassDay(ServerTime());

    public SiginDataItem? GetSinginItemWithDay(int day) => Current.GetSinginItemWithDay(day);

    public List<CashItem> GetCashList(int type) => Current.GetCashList(type);

    /// <summary>The piggy-bank step for today's rewarded videos, as the live board state counts them.</summary>
    public decimal GetChargeValue(decimal value) =>
        Current.GetChargeValue(value, PlayerManager.Shared().mStateMachine?.GetTotalAdCount() ?? 0);

    public decimal GetFirstChargeValue() => Current.GetFirstChargeValue();

    public InviteConfigBean? GetInviteConfig() => Current.GetInviteConfig();
}
