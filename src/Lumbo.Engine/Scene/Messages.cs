using System.Runtime.CompilerServices;

namespace Lumbo.Engine;

/// <summary>Sends a named message to the components of a scene object.</summary>
public static class Messages
{
    private static readonly ConditionalWeakTable<IMessageReceiver, MessageTable> Tables = new();

    /// <summary>
    /// Calls the handler named <paramref name="name"/> on every live receiver component of an active
    /// <paramref name="target"/>; nothing happens for an inactive or destroyed object. A failing handler is
    /// logged and the others still run. Returns how many handlers ran.
    /// </summary>
    public static int Send(GameObject target, string name, object? arg = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return 0;
        }

        var handled = 0;
        var list = target.Components;
        // Handlers may add components; only those present when the message arrived receive it.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not IMessageReceiver receiver || list[i].IsDestroyed)
            {
                continue;
            }

            var table = TableOf(receiver);
            try
            {
                if (table.Invoke(name, arg))
                {
                    handled++;
                }
            }
            catch (Exception ex)
            {
                handled++;
                World.ReportException(ex, $"{list[i]} handling \"{name}\"");
            }
        }

        return handled;
    }

    /// <summary>The receiver's table, filled on first use.</summary>
    public static MessageTable TableOf(IMessageReceiver receiver) =>
        Tables.GetValue(receiver, static r =>
        {
            var t = new MessageTable();
            r.RegisterMessages(t);
            return t;
        });
}
