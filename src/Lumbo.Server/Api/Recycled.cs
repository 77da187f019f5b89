namespace Lumbo.Server.Api;

/// <summary>
/// A few objects of one kind kept for use again, taken and given back from any thread: what every request makes and
/// is done with once it is answered. Holds at most as many as it was made for; the rest are left to the collector.
/// </summary>
public sealed class Recycled<T>(int kept) where T : class
{
    private readonly T?[] items = new T?[kept];

    public T? Take()
    {
        for (var i = 0; i < items.Length; i++)
        {
            var item = Volatile.Read(ref items[i]);
            if (item is not null && Interlocked.CompareExchange(ref items[i], null, item) == item) return item;
        }
        return null;
    }

    public void Give(T item)
    {
        for (var i = 0; i < items.Length; i++)
            if (Volatile.Read(ref items[i]) is null && Interlocked.CompareExchange(ref items[i], item, null) is null) return;
    }
}
