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

    private static NotificationCenter? defaultCenter;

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

    public void PostNotification(Component? aSender, string aName, object? aData) =>
        PostNotification(new Notification(aSender, aName, aData));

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
        var snapshot = list.ToArray();
        List<Component>? obsolete = null;
        foreach (var observer in snapshot)
        {
            if (observer.IsDestroyed)
            {
                (obsolete ??= new List<Component>()).Add(observer);
                continue;
            }

            observer.GameObject.SendMessage(aNotification.name, aNotification);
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
