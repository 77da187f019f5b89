/*
 * Carries the game's calls to the host and turns the host's later messages into game actions.
 * Outgoing calls go through Call, which logs a failure and gives null; login, ad and cash-out
 * calls return at once, and their outcome arrives in one of the handlers listed in
 * RegisterMessages. SuperInit has to run first, since it fills the device ids that the getters and
 * NetworkManager's reports read. The login path runs from OnIGInitSuccess through LoginIG to
 * OnIGLoginSuccess, which fills IGLOGIN; a failure on the way opens a box whose button starts the
 * failed step again.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Host;

/// <summary>
/// The one place where the game calls the app's host and where the host's answers arrive (as named messages with
/// one text to the object "Global", on the main thread).
/// </summary>
public sealed class NativeUtilManager : SingletonBase<NativeUtilManager>, IMessageReceiver
{
    public const string HostClass = "com.kq.lumbo.game.AndroidVexoTool";
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";

    private const string NetworkTitle = "网络异常";
    private const string NetworkText = "请检查您的网络，重新链接";

    /// <summary>
    /// Null until SuperInit runs, and afterwards too where the host call failed. IDFA is the
    /// exception: it is filled later, by a post to the main thread. The getters below replace null,
    /// so read through them unless null matters.
    /// </summary>
    public string? IDFA;
    public string? AFID;
    public string? OAID;
    public string? IMEI;
    public string? UDID;
    public string? ANDROIDID;
    public string? MACADDRESS;

    /// <summary>The partner login result; null until the host reports a readable login.</summary>
    public IGLogin? IGLOGIN;

    /// <summary>The pending cash-out authorisation's callback; only the last one set receives the answer.</summary>
    public Action<bool, string>? wxback;

    /// <summary>The host behind the bridge; a missing host answers nothing.</summary>
    public static INativeHost Host => GameContext.Current.Host;

    /// <summary>
    /// The ids come first and the role report after them. The host calls run in turn on the calling
    /// thread; only the advertising id is fetched in the background.
    /// </summary>
    public override void SuperInit()
    {
        var device = DeviceFacts.Current;
        // UDID and AFID get the same text: a device identifier "abc" gives "lmb_abc" for both.
        UDID = "lmb_" + device.DeviceUniqueIdentifier;
        AFID = "lmb_" + device.DeviceUniqueIdentifier;
        IMEI = Call("GetIMEI");
        OAID = Call("GetOAID");
        ANDROIDID = Call("GetAndroidId");
        MACADDRESS = Call("GetMacAddress");

        // The advertising id comes later; early readers get the all-zero id.
        var queue = World.Current.MainThread;
        // The queue and this delegate are fetched before the task starts, so the task itself does
        // not have to look up the current world or device.
        var ask = device.AdvertisingId;
        // The lookup may block, so it runs on a pool thread, and nobody waits for the task.
        _ = Task.Run(() =>
        {
            var id = ask();
            // Without an id IDFA stays null, and GetIDFA goes on answering ZeroId.
            if (id != null)
            {
                // The field is written on the main thread, where the game reads it, and not on the
                // pool thread.
                queue.Post(() =>
                {
                    IDFA = id;
                    Log.Info(">>>>>IDFA:" + id);
                });
            }
        });

        ReportRoleInfo(IGEventID.load_start, string.Empty, string.Empty, string.Empty);
        // Error tips are for debug builds of the settings only; OnDestroy takes the handler off
        // again.
        if (ConstantsTool.isShowDebugTips)
        {
            Log.Written += ShowScriptError;
        }
    }

    /// <summary>
    /// The names must match, letter for letter, what the host posts. Each handler takes the
    /// message's one text, even where it ignores it.
    /// </summary>
    public void RegisterMessages(MessageTable messages)
    {
        messages
            .On<string>("OnIGInitSuccess", OnIGInitSuccess)
            .On<string>("OnIGInitFailure", OnIGInitFailure)
            .On<string>("OnIGLoginSuccess", OnIGLoginSuccess)
            .On<string>("OnIGLoginFailure", OnIGLoginFailure)
            .On<string>("OnIGLogoutSuccess", OnIGLogoutSuccess)
            .On<string>("OnIGLogoutFailure", OnIGLogoutFailure)
            .On<string>("OnIntersAdExposed", OnIntersAdExposed)
            .On<string>("OnSplashAdClose", OnSplashAdClose)
            .On<string>("OnRewardAdClose", OnRewardAdClose)
            .On<string>("OnRewardAdLoadFailure", OnRewardAdLoadFailure)
            .On<string>("OnRewardAdPlayFailure", OnRewardAdPlayFailure)
            .On<string>("OnAuthWithdrawSuccess", OnAuthWithdrawSuccess)
            .On<string>("OnAuthWithdrawFailure", OnAuthWithdrawFailure);
    }

    /// <summary>
    /// The two families of defaults differ: UDID, AFID, OAID and IDFA fall back to ZeroId, while
    /// ANDROIDID, IMEI and MACADDRESS fall back to an empty text.
    /// </summary>
    public string GetUDID() => UDID ?? ZeroId;

    public string GetAFID() => AFID ?? ZeroId;

    public string GetOAID() => OAID ?? ZeroId;

    public string GetIDFA() => IDFA ?? ZeroId;

    public string GetANDROIDID() => ANDROIDID ?? string.Empty;

    public string GetIMEI() => IMEI ?? string.Empty;

    public string GetMACADDRESS() => MACADDRESS ?? string.Empty;

    /// <summary>
    /// Asks the host anew on each call and keeps nothing; null means that the host gave no answer
    /// or that the call failed. The getters below work the same way.
    /// </summary>
    public string? GetTimezone() => Call("GetTimeZone");

    public string? GetLanguage() => Call("GetLanguage");

    public string? GetIGTK() => Call("GetIGTK");

    public string? GetIGTUid() => Call("GetIGTUid");

    public string? GetIGDUT() => Call("GetIGDTU");

    /// <summary>
    /// Returns before the outcome is known; OnIGLoginSuccess or OnIGLoginFailure receives it.
    /// </summary>
    public void LoginIG() => Call("LoginIG");

    public void LogoutIG() => Call("LogoutIG");

    public void ReInit() => Call("ReInit");

    public void ShowRewardAd(string adpos) => Call("ShowRewardAd", adpos);

    public void ShowIntersAd(string adpos) => Call("ShowIntersAd", adpos);

    public void AuthWithdraw(int amount, Action<bool, string>? callback)
    {
        // Stored before the host is called, so that an answer already finds its callback.
        wxback = callback;
        Call("AuthWithdraw", amount);
    }

    // Sent on every pot hit: it must not cost an argument list.
    public void SendUMAppEvent(string name)
    {
        // Goes round Call, whose params array would be allocated on each hit, and therefore
        // repeats its catch: a lost event is logged and play goes on.
        try
        {
            Host.SendEvent(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debuger.LogWarning(">>>>>调用原生方法失败: SendUMAppEvent " + e.GetType().Name);
        }
    }

    public void ReportRoleInfo(string eventId, string openId, string userId, string time) =>
        Call("reportRoleInfo", eventId, openId, userId, time);

    /// <summary>
    /// Prefills the message with the player id, device, system and app version, so that support has
    /// them without asking; the player's question goes below the last line.
    /// </summary>
    public void OnContactUS()
    {
        var device = DeviceFacts.Current;
        var body = "--------------------------------\nID: " + PlayerManager.Shared().GetUserID() +
                   "\n机型: " + device.DeviceName + " (" + device.OperatingSystem + ")\n版本: " + device.AppVersion +
                   "\n--------------------------------\n请输入您的问题：";
        Call("ContactUS", ConstantsTool.Settings.ContactAddress, "联系我们", body, "选择联系方式");
    }

    public void OpenTeenagerProgect() => Call("OpenTeenagerProtect");

    /// <summary>
    /// ReInit leads back here when it succeeds, so a retry after a failed start also goes on to the
    /// login.
    /// </summary>
    private void OnIGInitSuccess(string msg)
    {
        Debuger.Log(">>>>>IG初始化成功，开始登录");
        LoginIG();
    }

    private void OnIGInitFailure(string msg)
    {
        Debuger.Log(">>>>>IG初始化失败，弹出重登");
        ShowNetworkBox("重试", ReInit);
    }

    private void OnIGLoginSuccess(string msg)
    {
        Debuger.Log(">>>>>IG登录成功");
        // Assigned before the check, so an unreadable answer also drops an earlier login. The box
        // then offers the login again, not the whole start.
        IGLOGIN = GameTool.JsonToObject<IGLogin>(msg);
        if (IGLOGIN == null)
        {
            Debuger.Log(">>>>>IG解析登录返回数据失败，弹出重登");
            ShowNetworkBox("确认", LoginIG);
        }
    }

    private void OnIGLoginFailure(string msg)
    {
        Debuger.Log(">>>>>IG登录失败，弹出重登");
        ShowNetworkBox("重试", LoginIG);
    }

    private void OnIGLogoutSuccess(string msg) => Debuger.Log(">>>>>IG登出成功");

    private void OnIGLogoutFailure(string msg) => Debuger.Log(">>>>>IG登出失败");

    /// <summary>
    /// The position is the one AdsManager holds when the message arrives, because the message does
    /// not name it. The worth is reported as 0.
    /// </summary>
    private void OnIntersAdExposed(string msg) =>
        NetworkManager.Shared().SendWorth("IG_inters_id", "IG_inters_name", "IG_inters_extra", 0m, AdsManager.Shared().IntersAdPos);

    private void OnSplashAdClose(string msg) =>
        NetworkManager.Shared().SendWorth("IG_splash_id", "IG_splash_name", "IG_splash_extra", 0m, AdPos.Splash);

    private void OnRewardAdClose(string msg)
    {
        // Only the exact text "1" counts as watched to the end; "0" or an empty text gives false.
        var finished = msg == "1";
        // Posted for both outcomes and before the early return, so listeners also learn of a video
        // that was broken off. Only a finished one goes on to the worth report.
        this.PostNotification(NotificationExtansion.MSGT_OnRewardVideoClosed, finished);
        if (!finished)
        {
            GameSeams.Panels?.ShowTip("广告没有播放完成，无法获得奖励", 1.5f);
            return;
        }

        NetworkManager.Shared().SendWorth("IG_reward_id", "IG_reward_name", "IG_reward_extra", 0m, AdsManager.Shared().RewardAdPos);
    }

    private void OnRewardAdLoadFailure(string msg) => GameSeams.Panels?.ShowTip("广告加载失败，请重试", 1.5f);

    private void OnRewardAdPlayFailure(string msg) => GameSeams.Panels?.ShowTip("广告播放失败，请重试", 1.5f);

    private void OnAuthWithdrawSuccess(string msg) => wxback?.Invoke(true, msg);

    private void OnAuthWithdrawFailure(string msg) => wxback?.Invoke(false, msg);

    /// <summary>
    /// The two flags mean no close button and close on confirm, so the button is the way out of the
    /// box and onConfirm repeats the failed step. Without a panel host nothing is shown.
    /// </summary>
    private void ShowNetworkBox(string button, Action onConfirm) =>
        GameSeams.Panels?.ShowTips(NetworkTitle, NetworkText, button, false, true, onConfirm);

    /// <summary>Error entries and caught exceptions alike; any thread may log, the tip is shown on the main one.</summary>
    private static void ShowScriptError(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error)
        {
            return;
        }

        // Built on the logging thread, because Environment.StackTrace would show the queue's stack
        // after the post. An entry without an exception, or with one that was never thrown, has no
        // stack of its own and uses the current one.
        string tip = string.Format(System.Globalization.CultureInfo.InvariantCulture, "游戏脚本报错了，请截图提交禅道bug: {0}\n{1}",
            entry.Exception?.Message ?? entry.Message, entry.Exception?.StackTrace ?? Environment.StackTrace);
        // The text travels as the post's state, which lets the lambda be static and capture
        // nothing.
        World.Current.MainThread.Post(static t => GameSeams.Panels?.ShowDebugTip(t), tip);
    }

    /// <summary>
    /// Removing a handler that was not added has no effect, so this needs no check of the debug
    /// setting.
    /// </summary>
    protected override void OnDestroy() => Log.Written -= ShowScriptError;

    /// <summary>
    /// The shared way to the host. Host is read inside the try, so a failure to reach it is treated
    /// like a failing call; OutOfMemoryException alone passes through.
    /// </summary>
    private static string? Call(string method, params object?[] args)
    {
        try
        {
            return Host.CallStatic(method, args);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failing host call has no effect; the getters' defaults apply.
            Debuger.LogWarning(">>>>>调用原生方法失败: " + method + " " + e.GetType().Name);
            return null;
        }
    }
}
