using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;

namespace Lumbo.Game.App;

/// <summary>One queued toast: its text and its seconds on screen.</summary>
public readonly record struct AToast(string msg, float time);

/// <summary>
/// The toast: short messages shown one at a time, in the order posted, on unscaled time so that they run while
/// panels pause the game. Each is followed by a 0.2 s fade before the next.
/// </summary>
public sealed class Toast : Component
{
    public const float FadeSeconds = 0.2f;

    public static Toast? instance
    {
        get => WorldOne<Toast>.Current.Value;
        private set => WorldOne<Toast>.Current.Value = value;
    }

    public RectTransform? backgroundTransform;

    public RectTransform? messageTransform;

    public bool isShowing;

    public readonly Queue<AToast> queue = new();

    private CanvasGroup? group;

    protected override void Awake()
    {
        instance = this;
        group = GetComponent<CanvasGroup>();
        SetEnabled(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The text now shown (or last shown).</summary>
    public string Message => messageTransform?.GameObject.GetComponent<Text>()?.Content ?? string.Empty;

    public void ShowMessage(string msg, float time)
    {
        queue.Enqueue(new AToast(msg ?? string.Empty, time));
        ShowOldestToast();
    }

    public void ShowOldestToast()
    {
        if (queue.Count == 0 || isShowing)
        {
            return;
        }

        Show(queue.Dequeue());
    }

    public void Show(AToast toast)
    {
        GameObject.SetAsLastSibling();
        SetMessage(toast.msg);
        SetEnabled(true);
        GetComponent<Animator>()?.SetBool("show", true);
        if (group != null)
        {
            Tweens.Kill(group);
            group.Alpha = 0;
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds).SetUnscaled().SetTarget(group);
        }

        isShowing = true;
        InvokeUnscaled(Hide, toast.time);
    }

    public void SetMessage(string msg)
    {
        var text = messageTransform?.GameObject.GetComponent<Text>();
        if (text == null)
        {
            return;
        }

        text.Content = msg;
        // The text is measured once laid out; size the background the frame after.
        Timer.Schedule(GameObject, 0f, FitBackground);
    }

    public void Hide()
    {
        GetComponent<Animator>()?.SetBool("show", false);
        if (group != null)
        {
            Tweens.Kill(group);
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds).SetUnscaled().SetTarget(group);
        }

        InvokeUnscaled(CompleteHiding, FadeSeconds);
    }

    public void CompleteHiding()
    {
        SetEnabled(false);
        isShowing = false;
        ShowOldestToast();
    }

    /// <summary>Shows or hides every direct child (the toast's own object stays active to run its timers).</summary>
    public void SetEnabled(bool enabled)
    {
        var o = GameObject;
        for (var i = 0; i < o.ChildCount; i++)
        {
            o.GetChild(i).SetActive(enabled);
        }
    }

    private void FitBackground()
    {
        var text = messageTransform?.GameObject.GetComponent<Text>();
        if (backgroundTransform == null || messageTransform == null || text == null)
        {
            return;
        }

        var size = new Vector2(text.PreferredWidth, text.PreferredHeight);
        messageTransform.Size = size;
        backgroundTransform.Size = size + new Vector2(20, 40);
    }
}
