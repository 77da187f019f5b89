using Lumbo.Engine;
using Lumbo.Game.Host;

namespace Lumbo.Desktop.Host;

/// <summary>
/// Local reminders through the desktop's notification service (notify-send): shown only while the window is not
/// in front, and never when the service is missing. Pending reminders are checked once a second.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string Service = "notify-send";

    private readonly IProcessLauncher processes;
    private readonly Dictionary<int, ScheduledNotification> pending = new();
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly bool available;
    private ScheduledCall? poll;

    public DesktopNotifications(IProcessLauncher? processes = null)
    {
        this.processes = processes ?? ProcessLauncher.Instance;
        available = this.processes.Exists(Service);
        if (!available)
        {
            Log.Info("desktop: no notification service (notify-send); reminders stay silent");
        }
    }

    public event Action<ScheduledNotification>? Received;

    /// <summary>The local time (tests set it).</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    /// <summary>Whether the window is in front.</summary>
    public Func<bool> Focused { get; set; } = static () => AppLifecycle.IsFocused;

    public IReadOnlyCollection<ScheduledNotification> Pending => pending.Values;

    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;

    public void CancelAllNotifications() => pending.Clear();

    public void ClearDisplayed()
    {
    }

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public void Schedule(ScheduledNotification notification)
    {
        pending[notification.Id] = notification;
        if (poll is not { IsPending: true })
        {
            poll = Engine.Schedule.Repeating(1f, 1f, Poll, TimeKind.Unscaled);
        }
    }

    public void Cancel(int id) => pending.Remove(id);

    /// <summary>Shows what is due (while the window is away) and moves repeating reminders on.</summary>
    public void Poll()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = Clock();
        foreach (var n in pending.Values.ToArray())
        {
            if (n.FireTime > now)
            {
                continue;
            }

            if (!Focused())
            {
                Show(n);
            }

            if (n.RepeatInterval is { } every && every > TimeSpan.Zero)
            {
                var next = n.FireTime;
                while (next <= now)
                {
                    next += every;
                }

                pending[n.Id] = n with { FireTime = next };
            }
            else
            {
                pending.Remove(n.Id);
            }
        }
    }

    private void Show(ScheduledNotification n)
    {
        if (available && processes.Start(Service, ["--app-name=Lumbo", n.Title, n.Text]))
        {
            Received?.Invoke(n);
        }
    }
}
