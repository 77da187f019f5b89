using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>
/// The process-wide bus of named messages. Delivery is synchronous: a post runs every handler before it returns.
/// An observer is a component; a message reaches the <see cref="IMessageReceiver"/> components of the
/// observer's object through the handler registered under the message's exact name.
/// </summary>
public sealed class NotificationCenter : Component
{
    public const string ObjectName = "Default Notification Center";

    private static NotificationCenter? defaultCenter
    {
        get => WorldOne<NotificationCenter>.Current.Value;
        set => WorldOne<NotificationCenter>.Current.Value = value;
    }

    // A post runs on nearly every hit, so its message and its copy of the observers are reused: one of each per
    // nesting depth, so a post from inside a handler never overwrites the outer post's while that still runs.
    // Handlers see the message only during the call. Per thread: tests drive several worlds at once.
    [ThreadStatic]
    private static List<Notification>? spareNotifications;
    [ThreadStatic]
    private static int notificationDepth;
    [ThreadStatic]
    private static List<List<Component>>? snapshots;
    [ThreadStatic]
    private static int snapshotDepth;

    /// <summary>Message name → observers in registration order, each at most once.</summary>
    public readonly Dictionary<string, List<Component>> notifications = new(StringComparer.Ordinal);

    /// <summary>The one center, created with its persistent object on first use.</summary>
    public static NotificationCenter DefaultCenter()
    {
        if (defaultCenter == null || defaultCenter.IsDestroyed)
        {
            var go = new GameObject(ObjectName);
            defaultCenter = go.AddComponent<NotificationCenter>();
            go.DontDestroyOnLoad();
        }

        return defaultCenter;
    }

    public void AddObserver(Component observer, string name) => AddObserver(observer, name, null);

    /// <summary>Registers <paramref name="observer"/> for <paramref name="name"/>; the sender does not filter.</summary>
    public void AddObserver(Component observer, string name, Component? sender)
    {
        ArgumentNullException.ThrowIfNull(observer);
        if (string.IsNullOrEmpty(name))
        {
            Debuger.Log("Null name specified for notification in AddObserver.");
            return;
        }

        if (!notifications.TryGetValue(name, out var list))
        {
            list = new List<Component>();
            notifications[name] = list;
        }

        if (!list.Contains(observer))
        {
            list.Add(observer);
        }
    }

    public void RemoveObserver(Component observer, string name)
    {
        if (!notifications.TryGetValue(name, out var list))
        {
            return;
        }

        list.Remove(observer);
        if (list.Count == 0)
        {
            notifications.Remove(name);
        }
    }

    public void PostNotification(Component? aSender, string aName) => PostNotification(aSender, aName, null);

    public void PostNotification(Component? aSender, string aName, object? aData)
    {
        var spare = spareNotifications ??= new();
        var level = notificationDepth;
        if (level == spare.Count)
        {
            spare.Add(new Notification(aSender, aName, aData));
        }

        var notification = spare[level];
        notification.sender = aSender;
        notification.name = aName;
        notification.data = aData;
        notificationDepth = level + 1;
        try
        {
            PostNotification(notification);
        }
        finally
        {
            notificationDepth = level;
            // Let go of what the post carried.
            notification.sender = null;
            notification.name = string.Empty;
            notification.data = null;
        }
    }

    public void PostNotification(Notification aNotification)
    {
        if (string.IsNullOrEmpty(aNotification.name))
        {
            Debuger.Log("Null name sent to PostNotification.");
            return;
        }

        if (!notifications.TryGetValue(aNotification.name, out var list))
        {
            Debuger.Log("Notify list not found in PostNotification." + aNotification.name);
            return;
        }

        // Handlers may register or post while this runs: walk a copy, prune the live list.
        var buffers = snapshots ??= new();
        var level = snapshotDepth;
        if (level == buffers.Count)
        {
            buffers.Add(new List<Component>());
        }

        var snapshot = buffers[level];
        snapshot.AddRange(list);
        snapshotDepth = level + 1;
        List<Component>? obsolete = null;
        try
        {
            for (var i = 0; i < snapshot.Count; i++)
            {
                var observer = snapshot[i];
                if (observer.IsDestroyed)
                {
                    (obsolete ??= new List<Component>()).Add(observer);
                    continue;
                }

                observer.GameObject.SendMessage(aNotification.name, aNotification);
            }
        }
        finally
        {
            snapshotDepth = level;
            snapshot.Clear();
        }

        if (obsolete == null)
        {
            return;
        }

        foreach (var gone in obsolete)
        {
            list.Remove(gone);
        }
    }

    protected override void OnDestroy()
    {
        if (defaultCenter == this)
        {
            defaultCenter = null;
        }
    }
}
