using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.Features;

/// <summary>A real toast in the scene; lists the message on show and those queued behind it.</summary>
internal static class ToastProbe
{
    public static Toast Make()
    {
        var o = new GameObject("toast");
        o.SetActive(false);
        var bg = new GameObject("bg", o);
        var msg = new GameObject("msg", o);
        msg.AddComponent<Text>().Wrap = false;
        var toast = o.AddComponent(new Toast { backgroundTransform = RectTransform.Of(bg), messageTransform = RectTransform.Of(msg) });
        o.SetActive(true);
        return toast;
    }

    public static List<string> Seen(this Toast toast) =>
        toast.isShowing ? [toast.Message, .. toast.queue.Select(static t => t.msg)] : [.. toast.queue.Select(static t => t.msg)];
}
