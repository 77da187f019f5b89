using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>One posted message: who sent it, its name (which selects the handler) and an optional payload.</summary>
public sealed class Notification
{
    public Component? sender;
    public string name;
    public object? data;

    public Notification(Component? aSender, string aName)
        : this(aSender, aName, null)
    {
    }

    public Notification(Component? aSender, string aName, object? aData)
    {
        sender = aSender;
        name = aName;
        data = aData;
    }
}
