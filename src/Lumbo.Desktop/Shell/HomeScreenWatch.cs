/*
 * Times the first home screen: Attach subscribes a component on an object kept across scene loads,
 * and the message table routes the notification to Shown, which records and logs the figure.
 */
using System.Diagnostics;
using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Shell;

/// <summary>Logs how long after the process started the home screen came up, the figure players feel.</summary>
public sealed class HomeScreenWatch : Component, IMessageReceiver
{
    public static void Attach()
    {
        var o = new GameObject("DesktopHomeWatch");
        o.DontDestroyOnLoad();
        var watch = o.AddComponent<HomeScreenWatch>();
        NotificationCenter.DefaultCenter().AddObserver(watch, NotificationExtansion.MSGT_ShowHomeUI);
    }

    public static double? HomeMs { get; private set; }

    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_ShowHomeUI, Shown);

    private void Shown()
    {
        // Later showings keep the first figure and print no second timeline.
        if (HomeMs != null)
        {
            return;
        }

        // Both times are local, and the start is the system's own record, so runtime loading
        // before Main counts too.
        HomeMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info($"desktop: home screen {HomeMs:0} ms after the process started");
        StartTimeline.Mark($"home screen, frame {Lumbo.Engine.Time.FrameCount}");
        StartTimeline.Print();
    }
}
