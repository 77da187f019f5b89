using System.Collections;
using Lumbo.Engine;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.App;

// Toasts, delays on the two clocks, pause and resume, and the calls into the host and the scene.
public static partial class GameTool
{
    private const string DebugTipPrefix = "该弹窗仅在Debug模式出现，见到请截图，上报禅道Bug，";

    /// <summary>Queues a toast of <paramref name="tip"/> for <paramref name="delay"/> seconds; nothing without a toast.</summary>
    public static void ShowTip(string tip, float delay) => Toast.instance?.ShowMessage(tip, delay);

    /// <summary>A ten-second toast that only builds with debug tips show.</summary>
    public static void ShowDebugTip(string tip)
    {
        if (ConstantsTool.isShowDebugTips)
        {
            ShowTip(DebugTipPrefix + tip, 10f);
        }
    }

    /// <summary>Reports an analytics event to the host.</summary>
    public static void SendEvent(string name) => NativeUtilManager.Shared().SendUMAppEvent(name);

    /// <summary>Stops game time (physics, game-time delays and tweens); unscaled time runs on.</summary>
    public static void PauseGame() => Time.TimeScale = 0f;

    /// <summary>Lets game time run again, unless a lost connection holds it until the next login is applied.</summary>
    public static void RestartGame()
    {
        if (LoginManager.Instance is { HoldsGameTime: true })
        {
            return;
        }

        Time.TimeScale = 1f;
    }

    /// <summary>A routine for the caller to start on one of its objects: waits game seconds, then runs the action once.</summary>
    public static IEnumerator DelayToInvoke(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>Runs the action after <paramref name="delay"/> seconds of unscaled time (also while the game is paused).</summary>
    public static ScheduledCall DelayAction(Action action, float delay) => Schedule.After(delay, action, TimeKind.Unscaled);

    /// <summary>Runs the action after <paramref name="delay"/> seconds of game time (frozen while paused).</summary>
    public static ScheduledCall DelayNoUpdateAction(Action action, float delay) => Schedule.After(delay, action, TimeKind.Game);

    /// <summary>Makes the button non-interactive now and interactive again after <paramref name="delay"/> unscaled seconds.</summary>
    public static void PreventMultipleClicks(Engine.UI.Button? button, float delay)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = false;
        DelayAction(() =>
        {
            if (!button.IsDestroyed)
            {
                button.Interactable = true;
            }
        }, delay);
    }

    /// <summary>The length in seconds of the named clip of the animator; 0 when anything is missing.</summary>
    public static float GetClipLength(Animator? animator, string? clip) =>
        animator == null || string.IsNullOrEmpty(clip) ? 0f : animator.GetClipLength(clip);

    /// <summary>The piggy-bank fly-in after a reward; the piggy bank is switched off, so it never shows.</summary>
    public static void ShowChangeIfNeededAnimation(double value, bool show_key)
    {
        if (!PlayerManager.Shared().IsOpenCharge())
        {
            return;
        }
    }
}
