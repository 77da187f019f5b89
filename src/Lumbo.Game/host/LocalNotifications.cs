using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Host;

/// <summary>A notification channel: reminders are sent on it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One scheduled notification: first fire time (local), repeat, texts and icons.</summary>
public sealed record ScheduledNotification(
    int Id,
    string Title,
    string Text,
    string ChannelId,
    DateTime FireTime,
    TimeSpan? RepeatInterval,
    string SmallIcon = "icon_0",
    string LargeIcon = "icon_1",
    bool AutoCancel = false,
    bool ShowsStopwatch = false);

/// <summary>The platform's local notifications.</summary>
public interface ILocalNotifications
{
    void CancelAllNotifications();

    /// <summary>Forgets notifications already shown.</summary>
    void ClearDisplayed();

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification; one with the same id is replaced.</summary>
    void Schedule(ScheduledNotification notification);

    void Cancel(int id);

    /// <summary>Raised on the main thread for each notification shown while the game runs.</summary>
    event Action<ScheduledNotification>? Received;
}

/// <summary>
/// The three daily reminders: scheduled each time the app loses focus, cancelled each time it comes back. At start
/// every pending notification is cancelled, the channel is registered and the host's persistent notification starts.
/// </summary>
public sealed class NotificationLocal : Component
{
    public const string ChannelId = "channel_id";

    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notifications", 4);

    /// <summary>The three reminders: id, hour, minute, title, text.</summary>
    public static readonly IReadOnlyList<(int Id, int Hour, int Minute, string Title, string Text)> Reminders =
    [
        (20001, 10, 0, "嗨~你来啦！", "弹个开心球，获得大奖励！开启一天小幸运！"),
        (20002, 15, 0, "一起领奖一起玩", "球球好寂寞，想跟你一起玩~~~"),
        (20003, 19, 0, "大奖等着你！", "呦呦，好多奖励在排队，快来领取呀！"),
    ];

    public static readonly TimeSpan Daily = TimeSpan.FromHours(24);

    /// <summary>The platform's facility; null schedules nothing.</summary>
    public static ILocalNotifications? Notifications => App.GameContext.Current.Notifications;

    /// <summary>The phone's local time (tests set it).</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    private ILocalNotifications? subscribed;

    protected override void Start()
    {
        var n = Notifications;
        if (n != null)
        {
            n.CancelAllNotifications();
            n.ClearDisplayed();
            n.RegisterChannel(Channel);
            n.Received += OnReceived;
            subscribed = n;
        }

        NotificationImmortal.StartNotification();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.Received -= OnReceived;
            subscribed = null;
        }
    }

    /// <summary>The app lost (false) or regained (true) the focus.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (!focus)
        {
            Debuger.Log(">>>>>设置本地推送发送");
            foreach (var r in Reminders)
            {
                SendMyNotification(r.Hour, r.Minute, r.Id, r.Title, r.Text);
            }

            return;
        }

        Debuger.Log(">>>>>取消本地推送发送");
        foreach (var r in Reminders)
        {
            Notifications?.Cancel(r.Id);
        }
    }

    /// <summary>Schedules one daily reminder; <paramref name="channel_id"/> is its id.</summary>
    public void SendMyNotification(int hour, int minute, int channel_id, string desc1, string desc2) =>
        Notifications?.Schedule(new ScheduledNotification(channel_id, desc1, desc2, ChannelId, FirstFireTime(Clock(), hour, minute), Daily));

    /// <summary>A test reminder 10 s from now, every 30 s (a debug control).</summary>
    public void OnTestPush()
    {
        Debuger.Log(">>>>>10s后开始本地测试推送");
        Notifications?.Schedule(new ScheduledNotification(20004, "测试通知", "弹个开心球，获得大奖励！开启一天小幸运！", ChannelId,
            Clock().AddSeconds(10), TimeSpan.FromSeconds(30)));
    }

    /// <summary>Today at hour:minute when that is still ahead of now's hour and minute, else tomorrow; now's seconds are kept.</summary>
    public static DateTime FirstFireTime(DateTime now, int hour, int minute)
    {
        var today = new DateTime(now.Year, now.Month, now.Day, hour, minute, now.Second, now.Kind);
        return now.Hour * 100 + now.Minute < hour * 100 + minute ? today : today.AddDays(1);
    }

    private static void OnReceived(ScheduledNotification n) =>
        Debuger.Log(">>>>>收到推送: " + n.Id + "\n" + "\n .Title: " + n.Title + "\n .Body: " + n.Text + "\n .Channel: " + n.ChannelId);
}

/// <summary>The host's persistent notification, started once at boot.</summary>
public interface IImmortalNotificationHost
{
    /// <summary>The host class's instance (its static "GetInstance").</summary>
    object? GetInstance();

    /// <summary>Its "initialization", with the app's activity.</summary>
    void Initialization(object instance);

    /// <summary>Its "StartSentNotification".</summary>
    void StartSentNotification(object instance);
}

public static class NotificationImmortal
{
    public const string NOTIFICATION_AAR_NAME = "com.kq.lumbo.game.ImmortalNotification";

    // The host's notification object, made once per world.
    private static object? _notificationInstance
    {
        get => PerWorld<Made>.Current.Value;
        set => PerWorld<Made>.Current.Value = value;
    }

    /// <summary>The host side; null where the platform has no persistent notification (the desktop).</summary>
    public static IImmortalNotificationHost? Host => App.GameContext.Current.ImmortalHost;

    public static void StartNotification()
    {
        var host = Host;
        if (host == null)
        {
            return;
        }

        try
        {
            if (_notificationInstance == null)
            {
                _notificationInstance = host.GetInstance();
                if (_notificationInstance != null)
                {
                    host.Initialization(_notificationInstance);
                }
            }

            if (_notificationInstance != null)
            {
                host.StartSentNotification(_notificationInstance);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debuger.LogWarning(">>>>>常驻通知启动失败: " + e.GetType().Name);
        }
    }

    private sealed class Made
    {
        public object? Value { get; set; }
    }
}
