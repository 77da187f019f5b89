/*
 * Tests how NotificationLocal uses the host's notification service: the fire time it computes,
 * what it does when it starts, and what a change of focus schedules and cancels. The constructor
 * puts a recorder into the shared GameContext, so it is in place before Start adds the component,
 * and Dispose takes it out again. The tests then read the recorder's call list, its pending table
 * keyed by id and its list of scheduled ids.
 */
using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Tests.App;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.Host;

public sealed class LocalNotificationTests : SceneStaticsTest, IDisposable
{
    private sealed class Recorder : ILocalNotifications
    {
        public List<string> Calls { get; } = new();

        public Dictionary<int, ScheduledNotification> Pending { get; } = new();

        public event Action<ScheduledNotification>? Received;

        public void CancelAllNotifications()
        {
            Calls.Add("cancel all");
            Pending.Clear();
        }

        public void ClearDisplayed() => Calls.Add("clear");

        public void RegisterChannel(NotificationChannel channel) => Calls.Add("channel " + channel);

        /// <summary>Every schedule call in order, repeats included.</summary>
        public List<int> Scheduled { get; } = new();

        public void Schedule(ScheduledNotification n)
        {
            Scheduled.Add(n.Id);
            // The indexer replaces an entry with the same id where Add would throw, so scheduling
            // an id twice leaves one pending notification.
            Pending[n.Id] = n;
        }

        public void Cancel(int id) => Pending.Remove(id);

        public void Receive(ScheduledNotification n) => Received?.Invoke(n);
    }

    private readonly Recorder recorder = new();

    public LocalNotificationTests() => GameContext.Current.Notifications = recorder;

    public void Dispose() => GameContext.Current.Notifications = null;

    private NotificationLocal Start(DateTime now)
    {
        var local = new GameObject("start").AddComponent<NotificationLocal>();
        // The clock is fixed before the frame is stepped, so whatever that step runs already reads
        // the given time.
        local.Clock = () => now;
        GameLoop.Step(0);
        return local;
    }

    /// <summary>
    /// At 9:59:25 a 10:00 reminder is still ahead and fires at 10:00:25 the same day. At 10:00:00
    /// the minute has begun, so it moves to the next day, here across the year's end.
    /// </summary>
    [Theory]
    [InlineData(9, 59, 25, 10, 0, 0)]
    [InlineData(10, 0, 0, 10, 0, 1)]
    [InlineData(14, 30, 25, 15, 0, 0)]
    [InlineData(23, 59, 59, 10, 0, 1)]
    public void A_reminder_fires_today_while_its_minute_is_ahead_else_tomorrow_keeping_the_seconds(
        int hour, int minute, int second, int atHour, int atMinute, int dayOffset)
    {
        var now = new DateTime(2026, 12, 31, hour, minute, second);
        var fire = NotificationLocal.FirstFireTime(now, atHour, atMinute);
        Assert.Equal(new DateTime(2026, 12, 31, atHour, atMinute, second).AddDays(dayOffset), fire);
    }

    [Fact]
    public void Start_clears_old_notifications_and_registers_the_channel()
    {
        recorder.Pending[1] = new ScheduledNotification(1, "old", "", "x", DateTime.Now, null);
        Start(new DateTime(2026, 12, 1, 8, 0, 0));
        Assert.Equal(new[] { "cancel all", "clear", "channel " + new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4) }, recorder.Calls);
        Assert.Empty(recorder.Pending);

        using var log = Log.Capture();
        recorder.Receive(new ScheduledNotification(20001, "T", "B", "channel_id", DateTime.Now, null));
        Assert.True(log.Contains(">>>>>收到推送: 20001\n\n .Title: T\n .Body: B\n .Channel: channel_id"));
    }

    [Fact]
    public void Losing_focus_schedules_the_three_daily_reminders_and_returning_cancels_them_only()
    {
        var local = Start(new DateTime(2026, 12, 1, 14, 30, 25));
        // Adds 20004, which focus changes neither schedule nor cancel; it is the one that must
        // survive the return.
        local.OnTestPush();
        local.OnApplicationFocus(false);

        var day = new DateTime(2026, 12, 1);
        Assert.Equal(new[] { 20001, 20002, 20003, 20004 }, recorder.Pending.Keys.Order());
        var r1 = recorder.Pending[20001];
        Assert.Equal(("嗨~你来啦！", "弹个开心球，获得大奖励！开启一天小幸运！", "channel_id"), (r1.Title, r1.Text, r1.ChannelId));
        // At 14:30:25 the 10:00 slot has passed, so 20001 goes to 2 December at 10:00:25, while
        // the 15:00 and 19:00 slots still fall on 1 December.
        Assert.Equal(day.AddDays(1).AddHours(10).AddSeconds(25), r1.FireTime);
        Assert.Equal(day.AddHours(15).AddSeconds(25), recorder.Pending[20002].FireTime);
        Assert.Equal(day.AddHours(19).AddSeconds(25), recorder.Pending[20003].FireTime);
        Assert.All(new[] { 20001, 20002, 20003 }, id => Assert.Equal(TimeSpan.FromHours(24), recorder.Pending[id].RepeatInterval));
        Assert.Equal(("icon_0", "icon_1", false), (r1.SmallIcon, r1.LargeIcon, r1.AutoCancel));
        Assert.Equal(TimeSpan.FromSeconds(30), recorder.Pending[20004].RepeatInterval);

        // Losing focus again schedules the same three ids, which the platform replaces, never new ones.
        recorder.Scheduled.Clear();
        local.OnApplicationFocus(false);
        Assert.Equal([20001, 20002, 20003], recorder.Scheduled);
        local.OnApplicationFocus(true);
        Assert.Equal(new[] { 20004 }, recorder.Pending.Keys);
    }
}
