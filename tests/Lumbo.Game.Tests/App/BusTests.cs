/*
 * Drives the notification bus with probe components and reads the results back as text. Watch puts
 * a Watcher on an object of its own and registers it with the center under the given message
 * names. A post then runs the handlers that the probe declared in RegisterMessages, and these
 * append "tag:message" lines to one shared list, so a test compares delivery order and content in
 * one assertion. Delivery needs both halves: a name registered with the center and a handler
 * declared for it. Where registration itself matters, the tests read the center's notifications
 * table directly.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using static Lumbo.Game.App.NotificationExtansion;

namespace Lumbo.Game.Tests.App;

public sealed class BusTests : SceneStaticsTest
{
    /// <summary>
    /// Shared by the watchers that Watch creates, so the order of lines shows delivery order across
    /// observers. xUnit builds a new instance of the class for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> got = new();

    /// <summary>
    /// The tag names both the game object and the lines it logs. Registering a name that Watcher
    /// has no handler for is allowed and logs nothing.
    /// </summary>
    private Watcher Watch(string tag, params string[] names)
    {
        var w = new GameObject(tag).AddComponent(new Watcher(got, tag));
        w.AddObserver(names);
        return w;
    }

    /// <summary>
    /// Looked up at each use because a destroyed center is replaced by a new one; a stored
    /// reference would then point to the dead one.
    /// </summary>
    private static NotificationCenter Center => NotificationCenter.DefaultCenter();

    [Fact]
    public void Observers_receive_in_registration_order_once_each_and_per_name_in_posting_order()
    {
        var a = Watch("a", MSGT_UpdateBalance, MSGT_UpdateBalance, MSGT_OnSyncCompleted);
        Watch("b", MSGT_UpdateBalance);
        a.AddObserver([MSGT_UpdateBalance]);

        // Posted in the opposite order to the registration of the names, so the log can only match
        // if it follows the posts.
        a.PostNotification(MSGT_OnSyncCompleted);
        a.PostNotification(MSGT_UpdateBalance);

        Assert.Equal(["a:OnSyncCompleted", "a:UpdateBalance", "b:UpdateBalance"], got);
        // Observer a registered this name three times and b once, yet 2 entries remain: repeats
        // are dropped from the list itself, not just skipped at delivery.
        Assert.Equal(2, Center.notifications[MSGT_UpdateBalance].Count);
    }

    [Fact]
    public void Payload_and_sender_reach_handlers_that_take_the_notification()
    {
        var w = Watch("a", MSGT_OnRewardVideoClosed);
        // Built by the parameterless constructor, so it has its own list, and it is never
        // registered; the only line in the shared list comes from w.
        var sender = new GameObject("bridge").AddComponent<Watcher>();
        sender.PostNotification(MSGT_OnRewardVideoClosed, true);
        Assert.Equal(["a:OnRewardVideoClosed:True"], got);
        Assert.Same(sender, w.LastSender);
    }

    [Fact]
    public void Destroyed_observers_are_skipped_and_pruned_by_the_post()
    {
        var a = Watch("a", MSGT_UpdateBalance, MSGT_ShowHomeUI);
        Watch("b", MSGT_UpdateBalance);
        a.GameObject.Destroy();

        // The static call form is needed here, since a null literal cannot be the receiver of an
        // extension call. The post has no sender.
        NotificationExtansion.PostNotification(null, MSGT_UpdateBalance);

        Assert.Equal(["b:UpdateBalance"], got);
        // Two entries went in; the post dropped the one whose object was destroyed and left b.
        Assert.Single(Center.notifications[MSGT_UpdateBalance]);
        // Lists of names not posted keep their destroyed observers.
        Assert.Single(Center.notifications[MSGT_ShowHomeUI]);
    }

    [Fact]
    public void Inactive_observers_miss_posts_but_stay_registered()
    {
        var a = Watch("a", MSGT_UpdateBalance);
        a.GameObject.SetActive(false);
        NotificationExtansion.PostNotification(null, MSGT_UpdateBalance);
        Assert.Empty(got);

        a.GameObject.SetActive(true);
        // No new registration comes before this post: inactivity only suppresses delivery, whereas
        // destruction also costs the entry in a posted list.
        NotificationExtansion.PostNotification(null, MSGT_UpdateBalance);
        Assert.Equal(["a:UpdateBalance"], got);
    }

    [Fact]
    public void Observers_without_a_handler_ignore_the_message_silently()
    {
        // Watcher declares no handler for this name, so the observer is found but nothing runs.
        // The empty capture shows this is not logged, unlike a post to a name that has no list at
        // all.
        Watch("dialog", MSGT_OnIntersVideoClosed);
        using var cap = Log.Capture();
        NotificationExtansion.PostNotification(null, MSGT_OnIntersVideoClosed);
        Assert.Empty(got);
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void Every_receiver_on_the_observer_object_gets_the_message()
    {
        var a = Watch("a", MSGT_UpdateBalance);
        // The second watcher is never registered. It hears the message because it sits on the same
        // object as a registered component, and it runs after the one added first.
        a.GameObject.AddComponent(new Watcher(got, "a2"));
        NotificationExtansion.PostNotification(null, MSGT_UpdateBalance);
        Assert.Equal(["a:UpdateBalance", "a2:UpdateBalance"], got);
    }

    [Fact]
    public void Handlers_may_post_and_register_during_delivery()
    {
        var a = Watch("a", MSGT_ChangeMultiple, MSGT_UpdateBalance);
        Watch("b", MSGT_ChangeMultiple);
        Watcher? late = null;
        a.OnChangeMultiple = () =>
        {
            a.PostNotification(MSGT_UpdateBalance); // delivered at once, nested
            // The null-coalescing assignment registers the extra observer on the first delivery
            // only; without it the second post would add another "late" watcher.
            late ??= Watch("late", MSGT_ChangeMultiple);
        };

        NotificationExtansion.PostNotification(null, MSGT_ChangeMultiple);
        // The nested line falls between a and b because the inner post finishes before the outer
        // one goes on. The observer added during the delivery is missing: it does not receive the
        // message already under way.
        Assert.Equal(["a:ChangeMultiple", "a:UpdateBalance", "b:ChangeMultiple"], got);

        got.Clear();
        NotificationExtansion.PostNotification(null, MSGT_ChangeMultiple);
        Assert.Equal(["a:ChangeMultiple", "a:UpdateBalance", "b:ChangeMultiple", "late:ChangeMultiple"], got);
    }

    [Fact]
    public void A_nested_post_leaves_the_outer_message_intact_for_its_remaining_handlers()
    {
        var outerSender = new GameObject("outer").AddComponent<Watcher>();
        var innerSender = new GameObject("inner").AddComponent<Watcher>();
        // Registered for both names, so its own nested post comes back to it while its first
        // handler is still running.
        var nested = new GameObject("nested").AddComponent(new Relay(innerSender));
        nested.AddObserver([MSGT_UpdateBalance, MSGT_OnRewardVideoClosed]);
        Watch("w", MSGT_UpdateBalance);

        outerSender.PostNotification(MSGT_UpdateBalance, "outer-data");

        // The "after" line must still show the outer payload and sender. It would fail if the
        // nested post overwrote the notification that the outer handler holds.
        Assert.Equal(["UpdateBalance:outer-data:outer", "OnRewardVideoClosed:inner-data:inner", "after:UpdateBalance:outer-data:outer"], nested.Seen);
        Assert.Equal(["w:UpdateBalance"], got);

        // A later post by name carries only its own payload.
        nested.Seen.Clear();
        innerSender.PostNotification(MSGT_OnRewardVideoClosed);
        // No data was given, and null formats as nothing, hence the two adjacent colons.
        Assert.Equal(["OnRewardVideoClosed::inner"], nested.Seen);
    }

    /// <summary>
    /// Writes the outer notification before and after posting an inner one from within the handler.
    /// The inner sender is a separate object, so the logged object name tells which message a line
    /// belongs to.
    /// </summary>
    private sealed class Relay(Component innerSender) : Component, IMessageReceiver
    {
        public List<string> Seen { get; } = new();

        public void RegisterMessages(MessageTable messages) => messages
            .On<Notification>(MSGT_UpdateBalance, n =>
            {
                Seen.Add($"{n.name}:{n.data}:{n.sender?.GameObject.Name}");
                innerSender.PostNotification(MSGT_OnRewardVideoClosed, "inner-data");
                Seen.Add($"after:{n.name}:{n.data}:{n.sender?.GameObject.Name}");
            })
            .On<Notification>(MSGT_OnRewardVideoClosed, n => Seen.Add($"{n.name}:{n.data}:{n.sender?.GameObject.Name}"));
    }

    [Fact]
    public void A_failing_handler_is_logged_keeps_its_registration_and_others_still_receive()
    {
        var a = Watch("a", MSGT_ChangeMultiple);
        Watch("b", MSGT_ChangeMultiple);
        // The hook runs after the watcher has logged its line, so a still appears in the list
        // although its handler throws.
        a.OnChangeMultiple = () => throw new InvalidOperationException("handler broke");
        using var cap = Log.Capture();

        NotificationExtansion.PostNotification(null, MSGT_ChangeMultiple);

        Assert.True(cap.Contains("handler broke"));
        Assert.Equal(["a:ChangeMultiple", "b:ChangeMultiple"], got);
        // Both entries stay: a throwing handler is not pruned the way a destroyed observer is.
        Assert.Equal(2, Center.notifications[MSGT_ChangeMultiple].Count);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the misuse to perform on a registered
    /// component, and the exact line expected in the log. Center is read when the action runs, not
    /// when the table is built, so it is the running test's center. In the last row, removing the
    /// only observer also removes the name's list, so the post logs the same message as for a name
    /// never registered.
    /// </summary>
    public static TheoryData<string, Action<Component>, string> LoggedMisuse => new()
    {
        { "register null", o => Center.AddObserver(o, null!), "Null name specified for notification in AddObserver." },
        { "register empty", o => Center.AddObserver(o, ""), "Null name specified for notification in AddObserver." },
        { "post null", _ => Center.PostNotification(null, null!), "Null name sent to PostNotification." },
        { "post empty", _ => Center.PostNotification(new Notification(null, "")), "Null name sent to PostNotification." },
        { "post unknown", _ => Center.PostNotification(null, "IGWeChatSuccess"), "Notify list not found in PostNotification.IGWeChatSuccess" },
        {
            "post after last removal",
            o => { o.AddObserver([MSGT_OnSyncCompleted]); Center.RemoveObserver(o, MSGT_OnSyncCompleted); o.PostNotification(MSGT_OnSyncCompleted); },
            "Notify list not found in PostNotification.OnSyncCompleted"
        },
    };

    [Theory]
    [MemberData(nameof(LoggedMisuse))]
    public void Misuse_logs_its_line_and_changes_nothing(string why, Action<Component> act, string line)
    {
        var o = new GameObject("o").AddComponent(new Watcher(got, "o"));
        // Gives the table one known key, so the final check shows both that the misuse added no
        // name and that it did not disturb an existing one.
        Center.AddObserver(o, MSGT_UpdateBalance);
        using var cap = Log.Capture();
        act(o);
        Assert.True(cap.Lines.Any(l => l.Message == line), $"{why}: {string.Join(" | ", cap.Lines)}");
        Assert.Empty(got);
        Assert.Equal([MSGT_UpdateBalance], Center.notifications.Keys);
    }

    [Fact]
    public void Registering_an_array_skips_bad_entries_and_goes_on()
    {
        var o = new GameObject("o").AddComponent(new Watcher(got, "o"));
        using var cap = Log.Capture();
        // The null and the empty entry log one line each, which makes the 2 counted below; the
        // empty array adds none. The valid name after them must still be registered.
        o.AddObserver([MSGT_UpdateBalance, null!, "", MSGT_ShowHomeUI]);
        o.AddObserver([]);
        Assert.Equal(2, cap.Lines.Count(l => l.Message == "Null name specified for notification in AddObserver."));
        Assert.Equal([MSGT_UpdateBalance, MSGT_ShowHomeUI], Center.notifications.Keys);
    }

    [Fact]
    public void Removing_an_observer_keeps_the_others_and_unknown_removals_are_ignored()
    {
        var a = Watch("a", MSGT_UpdateBalance);
        Watch("b", MSGT_UpdateBalance);
        Center.RemoveObserver(a, MSGT_UpdateBalance);
        // The name still has a list here, but a is no longer in it; the next call uses a name with
        // no list. Neither may throw or affect b.
        Center.RemoveObserver(a, MSGT_UpdateBalance);
        Center.RemoveObserver(a, "NeverRegistered");
        NotificationExtansion.PostNotification(null, MSGT_UpdateBalance);
        Assert.Equal(["b:UpdateBalance"], got);
    }

    [Fact]
    public void The_center_lives_on_its_own_persistent_object_and_is_recreated_if_destroyed()
    {
        var center = NotificationCenter.DefaultCenter();
        Assert.Same(center, NotificationCenter.DefaultCenter());
        Assert.Equal("Default Notification Center", center.GameObject.Name);
        Assert.Null(center.GameObject.Parent);

        // Loading a scene must leave the center and its object alive, or registrations would be
        // lost at the change.
        SceneManager.LoadScene("next");
        Assert.Same(center, NotificationCenter.DefaultCenter());
        Assert.False(center.IsDestroyed);

        center.GameObject.Destroy();
        var fresh = NotificationCenter.DefaultCenter();
        Assert.NotSame(center, fresh);
        // The replacement starts without registrations, so observers of the destroyed center have
        // to register again.
        Assert.Empty(fresh.notifications);
    }

    [Fact]
    public void Every_message_name_is_its_field_name_without_the_prefix()
    {
        var fields = typeof(NotificationExtansion).GetFields().Where(f => f.Name.StartsWith("MSGT_", StringComparison.Ordinal)).ToList();
        // Fixes the number of message names; adding or removing an MSGT_ field means updating this
        // count.
        Assert.Equal(24, fields.Count);
        Assert.All(fields, f => Assert.Equal(f.Name["MSGT_".Length..], (string)f.GetValue(null)!));
    }

    private sealed class Watcher : Component, IMessageReceiver
    {
        private readonly List<string> got;
        private readonly string tag;

        /// <summary>
        /// Needed by the generic AddComponent call, which passes no arguments. The private list
        /// keeps such a watcher's lines out of the test's log.
        /// </summary>
        public Watcher()
            : this(new List<string>(), "?")
        {
        }

        public Watcher(List<string> got, string tag)
        {
            this.got = got;
            this.tag = tag;
        }

        /// <summary>
        /// Invoked after the line is logged, which lets a test post, register or throw in the
        /// middle of a delivery.
        /// </summary>
        public Action? OnChangeMultiple { get; set; }

        public Component? LastSender { get; private set; }

        /// <summary>
        /// Only these four names have handlers. The last takes the notification itself, since it
        /// needs the payload and sender.
        /// </summary>
        public void RegisterMessages(MessageTable messages) => messages
            .On(MSGT_UpdateBalance, () => got.Add($"{tag}:UpdateBalance"))
            .On(MSGT_OnSyncCompleted, () => got.Add($"{tag}:OnSyncCompleted"))
            .On(MSGT_ChangeMultiple, () =>
            {
                got.Add($"{tag}:ChangeMultiple");
                OnChangeMultiple?.Invoke();
            })
            .On<Notification>(MSGT_OnRewardVideoClosed, n =>
            {
                LastSender = n.sender;
                got.Add($"{tag}:OnRewardVideoClosed:{n.data}");
            });
    }
}
