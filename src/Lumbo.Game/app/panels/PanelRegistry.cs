using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>
/// Builds a panel's subtree under <paramref name="parent"/> (the panel canvas) and returns its controller. The
/// root object must carry the panel's name; it is built inactive, so that the panel wakes on its first show.
/// </summary>
public delegate UIPanelBase PanelFactory(GameObject parent);

/// <summary>
/// The panels the game has, by name: each feature registers the code that builds its panel. A panel is built on
/// first use and kept; the first factory registered under a name wins.
/// </summary>
public static class PanelRegistry
{
    private static readonly Dictionary<string, PanelFactory> Factories = new(StringComparer.Ordinal);
    private static readonly List<string> Order = new();

    public static IReadOnlyList<string> Names => Order;

    /// <summary>Registers <paramref name="factory"/> under <paramref name="name"/>; false when the name was taken.</summary>
    public static bool Register(string name, PanelFactory factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories)
        {
            if (!Factories.TryAdd(name, factory))
            {
                return false;
            }

            Order.Add(name);
            return true;
        }
    }

    public static bool IsRegistered(string name)
    {
        lock (Factories)
        {
            return Factories.ContainsKey(name);
        }
    }

    internal static PanelFactory? Get(string name)
    {
        lock (Factories)
        {
            return Factories.GetValueOrDefault(name);
        }
    }

    /// <summary>Forgets a registration (tests that register throwaway panels).</summary>
    internal static void Unregister(string name)
    {
        lock (Factories)
        {
            if (Factories.Remove(name))
            {
                Order.Remove(name);
            }
        }
    }

    /// <summary>Creates an inactive panel root named <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static GameObject NewRoot(string name, GameObject parent)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        return root;
    }
}
