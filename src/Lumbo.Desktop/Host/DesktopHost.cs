using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Host;

/// <summary>
/// The desktop in place of the phone's host: a guest partner login with a ticket kept in the settings store,
/// simulated videos and interstitials drawn in the window, a confirm dialog for the WeChat authorisation, and
/// analytics written to a file. Every answer reaches the game on the main thread, as the phone's host does.
/// Disposing it writes out the events it took and stops its writer.
/// </summary>
public sealed class DesktopHost : INativeHost, IDisposable
{
    public const string TicketKey = "desktop_guest_ticket";
    public const double InterstitialSeconds = 2;

    /// <summary>Every Chinese character the host's screens draw.</summary>
    public const string ScreenText = "激励视频插屏广告关闭秒微信授权提现确认取消联系我们看完即可获得奖励结束后自动";

    private readonly HostEventLog events;
    private readonly SystemLauncher launcher;
    private HostOverlay? overlay;
    private float pausedScale = 1f;

    public DesktopHost(string dataDir, double videoSeconds, IProcessLauncher? processes = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(videoSeconds);
        VideoSeconds = videoSeconds;
        events = new HostEventLog(Path.Combine(dataDir, "host-events.log"));
        launcher = new SystemLauncher(processes ?? ProcessLauncher.Instance);
    }

    public double VideoSeconds { get; }

    /// <summary>After a confirmed authorisation, mark the account bound on the game server's development endpoint.</summary>
    public bool BindOnServer { get; init; } = true;

    /// <summary>Failures to answer with in place of success; null answers every call as it should.</summary>
    public HostFaultPlan? Faults { get; init; }

    /// <summary>The minor-protection page; none configured opens nothing.</summary>
    public string? TeenagerUrl { get; init; }

    public HostEventLog Events => events;

    public SystemLauncher Launcher => launcher;

    /// <summary>The overlay of the current world, built on first use.</summary>
    public HostOverlay Overlay => overlay is { IsDestroyed: false } o ? o : overlay = HostOverlay.Create();

    /// <summary>The partner platform reports ready; the bridge then asks for the login.</summary>
    public void Start() => StartPartner();

    private void StartPartner() =>
        HostCallbacks.Post(Injected(Faults?.NextInit()) == HostFault.Init ? "OnIGInitFailure" : "OnIGInitSuccess", string.Empty);

    /// <summary>
    /// The guest ticket of this install: made once, then read back from the settings store. It is the player's
    /// whole identity, so a copy is kept in its own file beside the settings: a damaged settings file must not
    /// give the player a new, empty account.
    /// </summary>
    public static string GuestTicket()
    {
        var ticket = DataManager.GetString(TicketKey, null);
        var copy = DataManager.Store.FilePath is { } settings ? settings + ".guest" : null;
        if (string.IsNullOrEmpty(ticket) && copy != null && ReadCopy(copy) is { } kept)
        {
            ticket = kept;
            Log.Warning("desktop: the guest ticket was restored from its copy beside the settings");
            DataManager.SetString(TicketKey, ticket);
        }

        if (string.IsNullOrEmpty(ticket))
        {
            ticket = "guest-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            DataManager.SetString(TicketKey, ticket);
        }

        if (copy != null && ReadCopy(copy) != ticket)
        {
            WriteCopy(copy, ticket);
        }

        return ticket;
    }

    private static string? ReadCopy(string path)
    {
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
            return text.StartsWith("guest-", StringComparison.Ordinal) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteCopy(string path, string ticket)
    {
        try
        {
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(ticket));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("desktop: could not keep a copy of the guest ticket: " + e.Message);
        }
    }

    public void SendEvent(string name) => events.Write("event", name);

    public void Dispose() => events.Dispose();

    public string? CallStatic(string method, params object?[] args)
    {
        switch (method)
        {
            case "GetIMEI":
                return string.Empty;
            case "GetOAID":
            case "GetAndroidId":
                return DeviceFacts.Current.DeviceUniqueIdentifier;
            case "GetMacAddress":
                return "02:00:00:00:00:00";
            case "GetTimeZone":
                return TimeZoneInfo.Local.Id;
            case "GetLanguage":
                return Language();
            case "GetIGTK":
                return GuestTicket();
            case "GetIGTUid":
            case "GetIGDTU":
                return Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(GuestTicket())))[..16];
            case "LoginIG":
                switch (Injected(Faults?.NextLogin()))
                {
                    case HostFault.Login:
                        HostCallbacks.Post("OnIGLoginFailure", string.Empty);
                        return null;
                    case HostFault.LoginText:
                        HostCallbacks.Post("OnIGLoginSuccess", "<html>502</html>");
                        return null;
                }

                HostCallbacks.Post("OnIGLoginSuccess", new JsonObject
                {
                    ["ticket"] = GuestTicket(),
                    ["appId"] = "lumbo",
                    ["platform"] = "desktop",
                    ["is_wx_login"] = 0,
                }.ToJsonString());
                return null;
            case "LogoutIG":
                HostCallbacks.Post("OnIGLogoutSuccess", string.Empty);
                return null;
            case "ReInit":
                StartPartner();
                return null;
            case "ShowRewardAd":
                ShowRewardAd(Arg(args, 0));
                return null;
            case "ShowIntersAd":
                ShowInterstitial(Arg(args, 0));
                return null;
            case "AuthWithdraw":
                AuthWithdraw(args.Length > 0 && args[0] is int fen ? fen : 0);
                return null;
            case "SendUMAppEvent":
                events.Write("event", Arg(args, 0));
                return null;
            case "reportRoleInfo":
                events.Write("role", Arg(args, 0), Arg(args, 1), Arg(args, 2), Arg(args, 3));
                return null;
            case "ContactUS":
                Contact(Arg(args, 0), Arg(args, 1), Arg(args, 2));
                return null;
            case "OpenTeenagerProtect":
                if (Uri.TryCreate(TeenagerUrl, UriKind.Absolute, out var page))
                {
                    launcher.Open(page);
                }

                return null;
            default:
                return null;
        }
    }

    /// <summary>Videos this process failed on purpose, so a watcher knows no reward will follow.</summary>
    public static int VideosFailed { get; private set; }

    private void ShowRewardAd(string adpos)
    {
        events.Write("video", adpos);
        var fault = Injected(Faults?.NextVideo());
        if (fault is HostFault.VideoLoad or HostFault.VideoPlay or HostFault.VideoEarly)
        {
            VideosFailed++;
        }

        switch (fault)
        {
            case HostFault.VideoLoad:
                HostCallbacks.Post("OnRewardAdLoadFailure", string.Empty);
                return;
            case HostFault.VideoPlay:
                HostCallbacks.Post("OnRewardAdPlayFailure", string.Empty);
                return;
            case HostFault.VideoEarly:
                HostCallbacks.Post("OnRewardAdClose", "0");
                return;
        }

        if (VideoSeconds <= 0)
        {
            HostCallbacks.Post("OnRewardAdClose", "1");
            return;
        }

        Freeze();
        Overlay.ShowVideo("激励视频", VideoSeconds, closable: true, completed =>
        {
            Thaw();
            // Closed early earns nothing.
            HostCallbacks.Post("OnRewardAdClose", completed ? "1" : "0");
        });
    }

    private void ShowInterstitial(string adpos)
    {
        events.Write("interstitial", adpos);
        HostCallbacks.Post("OnIntersAdExposed", string.Empty);
        var seconds = Math.Min(VideoSeconds, InterstitialSeconds);
        if (seconds <= 0)
        {
            return;
        }

        Freeze();
        Overlay.ShowVideo("插屏广告", seconds, closable: true, _ => Thaw(), rewarded: false);
    }

    private void AuthWithdraw(int fen)
    {
        switch (Injected(Faults?.NextAuth()))
        {
            case HostFault.Auth102:
                HostCallbacks.Post("OnAuthWithdrawFailure", "102");
                return;
            case HostFault.Auth105:
                HostCallbacks.Post("OnAuthWithdrawFailure", "105");
                return;
        }

        var amount = (fen / 100m).ToString("0.00", CultureInfo.InvariantCulture);
        Overlay.Ask("微信授权", "授权微信提现 ¥" + amount, "确认", "取消", yes =>
        {
            if (!yes)
            {
                // The player cancelled in WeChat.
                HostCallbacks.Post("OnAuthWithdrawFailure", "100");
                return;
            }

            if (!BindOnServer)
            {
                HostCallbacks.Post("OnAuthWithdrawSuccess", string.Empty);
                return;
            }

            // The binding is the server's record; a server without the development endpoint leaves it unbound.
            var request = APIManager.Shared().CreateRequest("dev/wechat/bind", "post").AddParam("nickname", "微信用户");
            request.AddSuccessedHandler(_ => HostCallbacks.Deliver("OnAuthWithdrawSuccess", string.Empty));
            request.AddFailedHandler((code, _, _) =>
            {
                Log.Info("desktop: the server did not mark the account bound (" + code + ")");
                HostCallbacks.Deliver("OnAuthWithdrawSuccess", string.Empty);
            });
            request.Send(10, true);
        });
    }

    private HostFault Injected(HostFault? fault)
    {
        if (fault is { } f and not HostFault.None)
        {
            events.Write("fault", f.ToString());
            Log.Info("desktop: host answers with the fault " + f);
            return f;
        }

        return HostFault.None;
    }

    private void Contact(string address, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("desktop: no support address is configured");
            return;
        }

        var uri = "mailto:" + Uri.EscapeDataString(address.Trim()).Replace("%40", "@", StringComparison.Ordinal) +
                  "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
        if (Uri.TryCreate(uri, UriKind.Absolute, out var mail))
        {
            launcher.Open(mail);
        }
    }

    // The video covers the game: game time stands still under it.
    private void Freeze()
    {
        if (Time.TimeScale > 0)
        {
            pausedScale = Time.TimeScale;
            Time.TimeScale = 0;
        }
    }

    private void Thaw()
    {
        if (Time.TimeScale == 0 && Lumbo.Game.App.UIPanelManager.Instance.stop_num <= 0)
        {
            Time.TimeScale = pausedScale;
        }
    }

    private static string Language() => Language(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The language part of the locale that names the messages' language ("en" of "en_GB.UTF-8"); the C and POSIX
    /// locales, with or without an encoding ("C.UTF-8"), name none and the game's own language applies.
    /// </summary>
    internal static string Language(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (environment(name) is { Length: > 0 } value)
            {
                locale = value;
                break;
            }
        }

        string language = locale?.Split('.', '_', '-', '@')[0] ?? string.Empty;
        return language is "" or "C" or "POSIX" ? "zh" : language;
    }

    private static string Arg(object?[] args, int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
}
