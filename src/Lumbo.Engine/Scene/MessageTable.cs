namespace Lumbo.Engine;

/// <summary>
/// A component that answers named messages. It fills its table once, on the first message it is sent; a name
/// it did not register is ignored.
/// </summary>
public interface IMessageReceiver
{
    void RegisterMessages(MessageTable messages);
}

/// <summary>Message name → handler, for one receiver. Handlers take nothing or the message's argument.</summary>
public sealed class MessageTable
{
    private readonly Dictionary<string, Action<object?>> handlers = new(StringComparer.Ordinal);

    public int Count => handlers.Count;

    public MessageTable On(string name, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers[name] = _ => handler();
        return this;
    }

    /// <summary>A handler that takes the argument; an argument of another type reaches it as default.</summary>
    public MessageTable On<TArg>(string name, Action<TArg> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers[name] = arg => handler(arg is TArg a ? a : default!);
        return this;
    }

    public bool Handles(string name) => handlers.ContainsKey(name);

    /// <summary>Calls the handler of <paramref name="name"/>; false when there is none.</summary>
    public bool Invoke(string name, object? arg)
    {
        if (!handlers.TryGetValue(name, out var h))
        {
            return false;
        }

        h(arg);
        return true;
    }
}
