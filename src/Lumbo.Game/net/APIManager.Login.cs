using System.Globalization;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Net;

// The login sequence: upgrade check, partner login, pass-day login, configuration, and the daily refresh.
public sealed partial class APIManager
{
    private ScheduledCall? refreshMonitor;

    /// <summary>GET upgrade/check without a token; its answer starts the login or stops with the update box.</summary>
    public void UpgradeCheck()
    {
        bIsLoginSuccess = false;
        var request = CreateRequest("upgrade/check", "get").SetUseAuth(false);
        request.AddSuccessedHandler(data =>
        {
            // An answer without the upgrade kind would leave the boot screen waiting for a login never sent.
            if (!UpgradeExtension.ParseUpgradeData(data))
            {
                Debuger.Log(">>>>>检测更新返回的数据有误，提示用户重登");
                OpenLostConnect();
                return;
            }

            GameSeams.Boot?.SetFillCount(30);
        });
        request.AddFailedHandler((code, json, _) =>
        {
            Debuger.Log(">>>>>检测更新失败，提示用户重登: " + code + ":" + json);
            OpenLostConnect();
        });
        request.Send(10, false);
    }

    public void Login()
    {
        bIsLoginSuccess = false;
        UserIGLogin();
    }

    /// <summary>POST user/ig: the partner login, applied as a first login.</summary>
    public void UserIGLogin()
    {
        var request = CreateRequest("user/ig", "post").SetUseAuth(false);
        var delivered = AddLoginParams(request, storePending: true);
        request.AddSuccessedHandler(data => SetLoginData(data, false, delivered));
        request.AddFailedHandler((code, json, _) =>
        {
            Debuger.Log(">>>>>游客登录失败，提示用户重登: " + code + ":" + json);
            OpenLostConnect();
        });
        request.Send(10, false);
    }

    /// <summary>POST user/auto_login_passday: renews the login when the server's day changes.</summary>
    public APIRequest UserPassDayLogin()
    {
        var request = CreateRequest("user/auto_login_passday", "post");
        var delivered = AddLoginParams(request, storePending: false);
        request.AddSuccessedHandler(data => SetLoginData(data, true, delivered));
        request.AddFailedHandler((code, json, _) =>
        {
            if (code == 1100)
            {
                Debuger.Log(">>>>>跨天登录失效, 直接转游客登录");
                UserIGLogin();
                return;
            }

            Debuger.Log(">>>>>跨天登录失败, 弹出断网提示");
            OpenLostConnect();
        });
        request.Send(10, true);
        return request;
    }

    public APIRequest GetConfigs()
    {
        var request = CreateRequest("configs", "get");
        request.AddSuccessedHandler(data =>
        {
            // Without a configuration every earning reads 0 and every sync is refused: no play on it.
            if (data is not JsonObject)
            {
                Debuger.Log(">>>>>配置数据有误，提示用户重登");
                OpenLostConnect();
                return;
            }

            ConfigManager.Shared().Init(data);
            GameSeams.Boot?.SetFillCount(40);
            var field = GameSeams.PlayField;
            field?.Init();
            field?.InitPots();
            field?.StartAdSkillBar();
            InviteRankApi.UpdateInviteRankConfig(null);
            GetMessage();
            // A retried login schedules the check again; one schedule is enough.
            refreshMonitor?.Cancel();
            refreshMonitor = InvokeRepeating(MonitorRefresh, 0f, 5f);
        });
        request.AddFailedHandler((code, json, _) =>
        {
            Debuger.Log(">>>>>拉取配置失败，提示用户重登: " + code + ":" + json);
            OpenLostConnect();
        });
        request.Send(10, true);
        return request;
    }

    /// <summary>Sends a pass-day login at each passed "login" refresh moment; other names only get their entry.</summary>
    public void MonitorRefresh()
    {
        if (!bIsLoginSuccess || ConfigManager.Shared().ConfigAt("refresh") is not JsonObject refresh)
        {
            return;
        }

        // Every five seconds: read by index, with no copy, enumerator or closure unless a login is due.
        for (var i = 0; i < refresh.Count; i++)
        {
            var (name, moments) = refresh.GetAt(i);
            if (!refreshTimes.ContainsKey(name))
            {
                refreshTimes[name] = GetServerTime();
            }

            if (name != "login" || moments is not JsonArray list)
            {
                continue;
            }

            var last = refreshTimes[name];
            var now = GetServerTime();
            for (var k = 0; k < list.Count; k++)
            {
                var c = JsonTool.ToLong(list[k], 0);
                if (last < c && c <= now)
                {
                    PassDayLogin(name, now);
                }
            }
        }
    }

    private void PassDayLogin(string name, long now)
    {
        var request = UserPassDayLogin();
        request.AddSuccessedHandler(_ =>
        {
            refreshTimes[name] = now;
            GetIGRedeemStatus().AddSuccessedHandler(status =>
            {
                var read = GameTool.JsonToObject<IGRedeemStatus>(status?.ToJsonString(JsonReading.Options));
                if (read != null && GameSeams.Panels?.GetPanel("panel_redeem") is IRedeemStatusPanel panel)
                {
                    panel.status = read;
                }
            });
        });
    }

    /// <summary>
    /// The login parameters. Returns the stored sync body the login carries (empty for none), so that the answer
    /// clears exactly that body and nothing stored after it.
    /// </summary>
    private string AddLoginParams(APIRequest request, bool storePending)
    {
        var bridge = NativeUtilManager.Shared();
        var login = bridge.IGLOGIN;
        request.AddParam("timezone", bridge.GetTimezone() ?? string.Empty);
        request.AddParam("language", bridge.GetLanguage() ?? string.Empty);
        request.AddParam("device_info", deviceInfo.ToJsonString(JsonReading.Options));
        request.AddParam("source", ConstantsTool.source);
        request.AddParam("appId", login?.appId ?? string.Empty);
        request.AddParam("ticket", login?.ticket ?? string.Empty);
        request.AddParam("platform", login?.platform ?? string.Empty);

        // A partner login replaces the board: whatever the old board recorded goes along in the stored body.
        if (storePending)
        {
            PlayerManager.Shared().StorePendingChanges();
        }

        // A partner login may follow a killed run: the play kept since the last sync goes along when it is newer.
        var cache = storePending ? PendingPlay.Freshest(PlayerData.GetStateCache()) : PlayerData.GetStateCache();
        if (!string.IsNullOrEmpty(cache))
        {
            Debuger.Log("Cache数据不为空，同步给服务器。");
            request.AddParam("sync_data", cache);
        }

        return cache;
    }

    /// <summary>Applies a login answer: a pass-day login merges like a sync, a first login rebuilds the player.</summary>
    internal void SetLoginData(JsonNode? data, bool is_pass, string deliveredCache = "")
    {
        bIsLoginSuccess = true;
        var responce = GameTool.JsonToObject<LoginResponce>(data?.ToJsonString(JsonReading.Options));
        if (responce?.game_info == null)
        {
            Debuger.Log(">>>>>解析登录数据失败, 弹出断网提示");
            OpenLostConnect();
            return;
        }

        var player = PlayerManager.Shared();
        if (is_pass)
        {
            player.mStateMachine?.SyncSuccess(responce.game_info, responce.daily_video_times);
            player.StoreRemainingPending();
            ClaimMoneyBoxAfterPassDay(responce);
        }
        else
        {
            PlayerData.SetAuth(string.IsNullOrEmpty(responce.authorization) ? "authorization" : responce.authorization);
            if (!player.SetLoginData(responce, deliveredCache))
            {
                OpenLostConnect();
                return;
            }

            GameSeams.Boot?.SetFillCount(30);
            GetConfigs();
            PostFlyerID();
        }

        LoginManager.Instance?.ReleaseGameTime();
        this.PostNotification(NotificationExtansion.MSGT_OnLoginCompleted);
        if (NativeUtilManager.Shared().IGLOGIN != null)
        {
            var bridge = NativeUtilManager.Shared();
            var openId = responce.ig_info?.open_id ?? string.Empty;
            var userId = player.GetUserID();
            var registered = player.mPlayerData.mRegisterTime.ToString(CultureInfo.InvariantCulture);
            bridge.ReportRoleInfo(IGEventID.sdk_login_success, openId, userId, registered);
            if (responce.login_days <= 0 && player.mPlayerData.mCoin == 0m)
            {
                bridge.ReportRoleInfo(IGEventID.user_create, openId, userId, registered);
            }
        }
    }

    private void ClaimMoneyBoxAfterPassDay(LoginResponce responce)
    {
        var player = PlayerManager.Shared();
        if (responce.money_box_info is not { claim: 1 } box || !player.IsOpenCharge())
        {
            return;
        }

        if (box.GetMoney() > 0m)
        {
            GameSeams.Panels?.ShowUI("panel_charge_tip");
            return;
        }

        GetBoxReward().AddSuccessedHandler(data =>
        {
            GameSeams.Panels?.HideLoadUI();
            var reward = GameTool.JsonToObject<ChargeRewardResponce>(data?.ToJsonString(JsonReading.Options));
            if (reward != null)
            {
                AdsManager.Shared().ClearNetworkCharge();
                player.ClearCharge();
                player.SetCharge(reward.money_box_info, false);
            }
        });
    }

    private static void OpenLostConnect() => GameSeams.Boot?.OpenLostConnect();
}

/// <summary>The kinds of the upgrade answer.</summary>
public enum UpgradeType
{
    None = 0,
    HotUpgrade = 1,
    ForceUpgrade = 2,
    SoftUpgrade = 3,
}

/// <summary>Reads the upgrade answer.</summary>
public static class UpgradeExtension
{
    public const string UpgradeStr = "upgrade";
    public const string URLStr = "url";
    public const string VersionStr = "version";

    public static bool IsExistUpgradeData(JsonNode? data) => JsonTool.ContainsKey(data, UpgradeStr);

    /// <summary>Starts the login or shows the update box; false when the answer has no upgrade kind.</summary>
    public static bool ParseUpgradeData(JsonNode? data)
    {
        if (!IsExistUpgradeData(data))
        {
            return false;
        }

        switch ((UpgradeType)JsonTool.GetInt(data, UpgradeStr, 0))
        {
            case UpgradeType.None:
            case UpgradeType.SoftUpgrade:
                APIManager.Shared().Login();
                break;
            case UpgradeType.ForceUpgrade:
                var url = JsonTool.GetString(data, URLStr, string.Empty);
                GameSeams.Panels?.ShowTips("更新啦", "为了更好的体验游戏内容，请更新到最新版本", "去更新", false, false,
                    () => GameSeams.Panels?.OpenURL(url));
                break;
        }

        return true;
    }
}
