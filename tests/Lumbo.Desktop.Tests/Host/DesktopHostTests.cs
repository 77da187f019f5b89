/*
 * Drives a DesktopHost through the calls the game makes of it and checks what comes back:
 * callbacks, lines in the event log, and programs handed to a launcher that only records them.
 * Callbacks wait for the next loop step, so a test makes its calls, steps GameLoop and then reads
 * CallbackRecorder.Seen. The hosts of a test share one temporary folder and an in-memory settings
 * store. Notifications and the choice of language are tested without a host, with the clock, the
 * window focus and the environment passed in as functions.
 */
using System.Text.Json.Nodes;
using Lumbo.Desktop.Host;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Desktop.Tests.Host;

/// <summary>Records the programs a test would have started.</summary>
internal sealed class FakeLauncher(bool installed = true) : IProcessLauncher
{
    public List<(string Program, string[] Args)> Started { get; } = new();

    /// <summary>
    /// Gives one answer for whatever program is asked about, so the flag alone decides whether the
    /// desktop has its helper tools.
    /// </summary>
    public bool Exists(string program) => installed;

    /// <summary>
    /// Reports success without running anything. The arguments are copied, so a caller that reuses
    /// its list cannot change what was recorded.
    /// </summary>
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        Started.Add((program, arguments.ToArray()));
        return true;
    }
}

/// <summary>Stands in for the bridge on "Global": keeps every host callback with its text.</summary>
internal sealed class CallbackRecorder : Component, IMessageReceiver
{
    /// <summary>
    /// A callback whose name is missing here leaves no trace in Seen, so the checks for an empty
    /// list or a single entry speak only for these names.
    /// </summary>
    public static readonly string[] Names =
    [
        "OnIGInitSuccess", "OnIGLoginSuccess", "OnIGLogoutSuccess", "OnRewardAdClose", "OnIntersAdExposed",
        "OnAuthWithdrawSuccess", "OnAuthWithdrawFailure",
    ];

    public List<(string Name, string Msg)> Seen { get; } = new();

    public void RegisterMessages(MessageTable messages)
    {
        foreach (var name in Names)
        {
            // The loop variable is new on each pass, so each handler records its own name and not
            // the last one.
            messages.On<string>(name, msg => Seen.Add((name, msg)));
        }
    }
}

public sealed class DesktopHostTests : RenderWorldTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this store is already in use when the
    /// base sets up its world.
    /// </summary>
    private readonly IDisposable store = DataManager.UseStore(SettingsStore.InMemory());
    private readonly string dir = Directory.CreateTempSubdirectory("lumbo-host-").FullName;
    private readonly CallbackRecorder callbacks;
    private readonly FakeLauncher launcher = new();
    private readonly List<DesktopHost> hosts = new();

    public DesktopHostTests()
    {
        // Made in the constructor body because the base constructor has to run first. The object
        // carries the name callbacks are addressed to, which is how they reach the recorder.
        callbacks = new GameObject(SingletonBase<NativeUtilManager>.GlobalName).AddComponent<CallbackRecorder>();
    }

    public override void Dispose()
    {
        // A host's event writer must be done with the folder before it goes.
        hosts.ForEach(h => h.Dispose());
        store.Dispose();
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Hosts made in one test share the folder and the launcher. Each is remembered so that Dispose
    /// can close it; a test may close one earlier itself, since a second Dispose does nothing more.
    /// </summary>
    private DesktopHost Host(double videoSeconds = 3)
    {
        var host = new DesktopHost(dir, videoSeconds, launcher) { BindOnServer = false };
        hosts.Add(host);
        return host;
    }

    private static void Frames(double seconds) => GameLoop.RunFor(seconds);

    [Fact]
    public void The_guest_login_answers_with_one_stable_ticket_from_the_settings_store()
    {
        var host = Host();
        host.Start();
        host.CallStatic("LoginIG");
        host.CallStatic("LoginIG");
        // The calls above only queue their answers. Nothing reaches the game from inside a call,
        // so game code is not re-entered while it is still calling the host.
        Assert.Empty(callbacks.Seen);
        GameLoop.Step(0);

        Assert.Equal("OnIGInitSuccess", callbacks.Seen[0].Name);
        var logins = callbacks.Seen.Where(s => s.Name == "OnIGLoginSuccess").Select(s => JsonNode.Parse(s.Msg)!).ToArray();
        Assert.Equal(2, logins.Length);
        var ticket = logins[0]["ticket"]!.GetValue<string>();
        Assert.StartsWith("guest-", ticket);
        Assert.Equal(ticket, logins[1]["ticket"]!.GetValue<string>());
        // The default passed is null, so a ticket that was answered but not stored fails here.
        Assert.Equal(ticket, DataManager.GetString(DesktopHost.TicketKey, null));
        // The initialisation answer came first, so entry 1 is the first login. Reading it with the
        // game's own type proves that the game can parse the text and finds an appId.
        Assert.NotNull(GameTool.JsonToObject<IGLogin>(callbacks.Seen[1].Msg)?.appId);
    }

    [Fact]
    public void A_damaged_settings_file_keeps_the_guest_ticket_through_its_copy()
    {
        var folder = Path.Combine(dir, "profile");
        string first;
        // The store is closed before its files are damaged and a new one is opened afterwards, so
        // the second ticket cannot come from the first store's memory.
        using (DataManager.UseStore(SettingsStore.Open(folder)))
        {
            first = DesktopHost.GuestTicket();
        }

        // The settings file is lost or unreadable: the store starts empty.
        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith(".guest", StringComparison.Ordinal)))
        {
            File.WriteAllText(file, "{ not json");
        }

        using (DataManager.UseStore(SettingsStore.Open(folder)))
        {
            Assert.Equal(first, DesktopHost.GuestTicket());
        }
    }

    [Fact]
    public void A_video_closed_early_answers_0_and_one_watched_to_the_end_answers_1()
    {
        var host = Host(videoSeconds: 3);
        host.CallStatic("ShowRewardAd", "pos_a");
        Assert.True(host.Overlay.IsShowing);
        // Game time stands still while the video shows. The countdown below still falls from 3 to
        // 2 after one second, so the overlay has to run on unscaled time.
        Assert.Equal(0f, Time.TimeScale);
        Frames(1);
        Assert.Equal("2秒", host.Overlay.Countdown);
        // An ad break: the whole window is the video, its bar a third along, the way out shown.
        Assert.Equal(1f / 3, host.Overlay.Progress, 0.05f);
        Assert.True(host.Overlay.GameObject.Find("screen/video")!.ActiveSelf);
        Assert.False(host.Overlay.GameObject.Find("screen/img_bg")!.ActiveSelf);
        Assert.True(host.Overlay.CloseButton!.GameObject.ActiveInHierarchy);
        // Closing after 1 of 3 seconds counts as not watched, hence the answer "0" and no reward.
        host.Overlay.CloseButton!.Click();
        GameLoop.Step(0);
        Assert.Equal(("OnRewardAdClose", "0"), callbacks.Seen.Single());
        Assert.False(host.Overlay.IsShowing);
        Assert.Equal(1f, Time.TimeScale);

        host.CallStatic("ShowRewardAd", "pos_b");
        // At 2.9 of 3 seconds only the first video's callback is there. The next 0.2 brings the
        // total to 3.1, past the end, and the answer becomes "1" without a click.
        Frames(2.9);
        Assert.Single(callbacks.Seen);
        Frames(0.2);
        GameLoop.Step(0);
        Assert.Equal(("OnRewardAdClose", "1"), callbacks.Seen[^1]);
        Assert.False(host.Overlay.IsShowing);
    }

    [Fact]
    public void A_zero_length_video_finishes_at_once_and_an_interstitial_reports_its_exposure()
    {
        var host = Host(videoSeconds: 0);
        // Both ads are asked for before any step. With no length to wait for, neither holds up the
        // other, and their callbacks arrive in the order of the calls.
        host.CallStatic("ShowRewardAd", "pos");
        host.CallStatic("ShowIntersAd", "pos");
        GameLoop.Step(0);
        Assert.Equal(new[] { ("OnRewardAdClose", "1"), ("OnIntersAdExposed", "") }, callbacks.Seen);
        Assert.Equal(1f, Time.TimeScale);

        // A setting of 30 seconds keeps the interstitial on screen at first, but it is gone once
        // InterstitialSeconds have passed. A rewarded video would use the whole setting.
        var shown = Host(videoSeconds: 30);
        shown.CallStatic("ShowIntersAd", "pos");
        Assert.True(shown.Overlay.IsShowing);
        Frames(DesktopHost.InterstitialSeconds + 0.1);
        Assert.False(shown.Overlay.IsShowing);
    }

    [Fact]
    public void The_wechat_authorisation_answers_success_or_the_cancel_code()
    {
        var host = Host();
        // The amount is a whole number of hundredths, so 150 has to appear as ¥1.50. The request
        // uses the same overlay as the ads, with the video part switched off.
        host.CallStatic("AuthWithdraw", 150);
        Assert.Contains("¥1.50", host.Overlay.GameObject.Find("screen/img_bg/txt_count")!.GetComponent<Lumbo.Engine.UI.Text>()!.Content);
        Assert.False(host.Overlay.GameObject.Find("screen/video")!.ActiveSelf);
        // The click settles the first request, so a second can be made before any step. Both
        // answers are then delivered together, in the order of the clicks: code "100" for cancel,
        // empty text for consent.
        host.Overlay.CancelButton!.Click();
        host.CallStatic("AuthWithdraw", 150);
        host.Overlay.ConfirmButton!.Click();
        GameLoop.Step(0);
        Assert.Equal(new[] { ("OnAuthWithdrawFailure", "100"), ("OnAuthWithdrawSuccess", "") }, callbacks.Seen);
    }

    [Fact]
    public void Events_and_role_reports_go_to_the_log_file_one_line_each()
    {
        var host = Host();
        host.CallStatic("SendUMAppEvent", "Game_start");
        // Tabs separate the columns, so a tab inside a value is written as a space: "u\t1" becomes
        // "u 1". The empty second value keeps its column, which gives two tabs in a row in the
        // expected line.
        host.CallStatic("reportRoleInfo", "load_finish", "", "u\t1", "12");
        host.SendEvent("Reward_get");
        // Lines are written by a background writer, so the file is complete only after a flush.
        // The text before the first tab is left unchecked.
        host.Events.Flush();
        var lines = File.ReadAllLines(host.Events.Path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("\tevent\tGame_start", lines[0]);
        Assert.EndsWith("\trole\tload_finish\t\tu 1\t12", lines[1]);
        Assert.EndsWith("\tevent\tReward_get", lines[2]);
    }

    [Fact]
    public void A_disposed_host_has_written_every_event_it_took_and_writes_nothing_after()
    {
        var host = Host();
        // Enough for the writer to be busy on one batch while the next is queued.
        for (var i = 0; i < 3000; i++)
        {
            host.SendEvent("e" + i);
        }

        host.Dispose();
        var lines = File.ReadAllLines(host.Events.Path);
        // Cuts each line after its first tab, which leaves "event", a tab and the name. Comparing
        // whole sequences catches a lost, doubled or misplaced event.
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => "event\te" + i), lines.Select(l => l[(l.IndexOf('\t') + 1)..]));

        // An event sent after disposal is dropped without an exception, and disposing again
        // neither throws nor adds to the file.
        host.SendEvent("late");
        host.Dispose();
        Assert.Equal(lines, File.ReadAllLines(host.Events.Path));
    }

    [Theory]
    [InlineData("https://example.com/a?b=1", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    public void Only_web_and_mail_addresses_reach_the_opener_as_one_argument(string url, bool opened)
    {
        var host = Host();
        // The scheme decides: http, https and mailto are opened, while file, javascript and ftp
        // return false and start no program.
        Assert.Equal(opened, host.Launcher.Open(new Uri(url)));
        if (opened)
        {
            var (program, args) = launcher.Started.Single();
            Assert.Equal("xdg-open", program);
            // The address travels as a single argument in its escaped form, so characters such as
            // "?" and "=" are not split or interpreted on the way.
            Assert.Equal(new[] { new Uri(url).AbsoluteUri }, args);
        }
        else
        {
            Assert.Empty(launcher.Started);
        }
    }

    [Fact]
    public void Contact_opens_a_mail_to_the_support_address_with_subject_and_body()
    {
        var host = Host();
        host.CallStatic("ContactUS", "help@example.com", "联系我们", "ID: 7\n版本: 1.0", "选择联系方式");
        var (program, args) = launcher.Started.Single();
        Assert.Equal("xdg-open", program);
        var mail = new Uri(args[0]);
        Assert.Equal("mailto", mail.Scheme);
        Assert.StartsWith("mailto:help@example.com?subject=", args[0]);
        // The body is percent-encoded, line break and spaces included. Left raw, a character such
        // as "&" in it would start a new field of the mail link.
        Assert.Contains(Uri.EscapeDataString("ID: 7\n版本: 1.0"), args[0]);

        // Without an address there is nobody to write to, so the count of started programs stays
        // at the one from above.
        host.CallStatic("ContactUS", "", "s", "b", "t");
        Assert.Single(launcher.Started);
    }

    [Fact]
    public void Reminders_show_only_while_the_window_is_away_and_repeat_daily()
    {
        var now = new DateTime(2026, 12, 1, 9, 59, 30);
        var focused = true;
        // Both functions read the local variables, so assigning now or focused later changes what
        // the next Poll sees.
        var notes = new DesktopNotifications(launcher) { Clock = () => now, Focused = () => focused };
        notes.Schedule(new ScheduledNotification(20001, "嗨~你来啦！", "text", "channel_id", new DateTime(2026, 12, 1, 10, 0, 30), TimeSpan.FromHours(24)));
        notes.Poll();
        Assert.Empty(launcher.Started);

        // The time is now 10:01:30, a minute past the reminder. As the player is at the window
        // nothing is shown, but the reminder still moves on a day, so it does not pop up late when
        // the window loses focus.
        now = now.AddMinutes(2);
        notes.Poll();
        Assert.Empty(launcher.Started);
        Assert.Equal(new DateTime(2026, 12, 2, 10, 0, 30), notes.Pending.Single().FireTime);

        focused = false;
        // Now 10:01:30 on the next day, with the window away, so it is shown. The next time is the
        // planned 10:00:30 plus 24 hours, not the time of the poll, so reminders do not drift.
        now = now.AddDays(1);
        notes.Poll();
        var (program, args) = launcher.Started.Single();
        Assert.Equal("notify-send", program);
        Assert.Equal(new[] { "--app-name=Lumbo", "嗨~你来啦！", "text" }, args);
        Assert.Equal(new DateTime(2026, 12, 3, 10, 0, 30), notes.Pending.Single().FireTime);
    }

    [Fact]
    public void Scheduling_a_pending_id_again_replaces_it()
    {
        var notes = new DesktopNotifications(launcher) { Clock = () => new DateTime(2026, 12, 1, 9, 0, 0), Focused = () => true };
        notes.Schedule(new ScheduledNotification(20001, "a", "x", "channel_id", new DateTime(2026, 12, 1, 10, 0, 0), TimeSpan.FromHours(24)));
        notes.Schedule(new ScheduledNotification(20002, "b", "x", "channel_id", new DateTime(2026, 12, 1, 15, 0, 0), TimeSpan.FromHours(24)));
        notes.Schedule(new ScheduledNotification(20001, "c", "x", "channel_id", new DateTime(2026, 12, 2, 10, 0, 0), TimeSpan.FromHours(24)));

        // Titles are sorted first because the order of Pending is not part of the promise. "a" is
        // gone, since the third call reused its id.
        Assert.Equal(["b", "c"], notes.Pending.Select(n => n.Title).Order());
        Assert.Equal(new DateTime(2026, 12, 2, 10, 0, 0), notes.Pending.Single(n => n.Id == 20001).FireTime);
    }

    [Fact]
    public void Without_the_notification_service_nothing_is_started()
    {
        var missing = new FakeLauncher(installed: false);
        // The reminder is an hour overdue and the window is away, so the missing program is all
        // that stops it. Having no repeat interval, it is dropped after its turn even though it
        // could not be shown.
        var notes = new DesktopNotifications(missing) { Clock = () => new DateTime(2026, 12, 1, 12, 0, 0), Focused = () => false };
        notes.Schedule(new ScheduledNotification(1, "t", "x", "channel_id", new DateTime(2026, 12, 1, 11, 0, 0), null));
        notes.Poll();
        Assert.Empty(missing.Started);
        Assert.Empty(notes.Pending);
    }
}

public class DesktopLanguageTests
{
    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG. The language is the part before the
    /// underscore, so "de_DE@euro" gives "de". The neutral locales C and POSIX, and no locale at
    /// all, name no language and fall back to "zh".
    /// </summary>
    [Theory]
    [InlineData("C.UTF-8", null, null, "zh")]
    [InlineData("C", null, null, "zh")]
    [InlineData("POSIX", null, null, "zh")]
    [InlineData(null, null, null, "zh")]
    [InlineData("en_GB.UTF-8", null, null, "en")]
    [InlineData("de_DE@euro", null, null, "de")]
    [InlineData("zh_CN.UTF-8", "fr_FR.UTF-8", null, "fr")]
    [InlineData("en_US.UTF-8", "fr_FR.UTF-8", "ja_JP.UTF-8", "ja")]
    public void The_language_part_of_the_locale_in_force(string? lang, string? messages, string? all, string expected)
    {
        // Stands in for the process environment, so the result does not depend on the machine that
        // runs the test.
        string? Env(string name) => name switch { "LANG" => lang, "LC_MESSAGES" => messages, "LC_ALL" => all, _ => null };
        Assert.Equal(expected, DesktopHost.Language(Env));
    }
}
