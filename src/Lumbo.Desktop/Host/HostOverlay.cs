using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Host;

/// <summary>
/// The host's own screens drawn in the game's window, above everything: a simulated video with a countdown and
/// a close button, and a confirm dialog. They run on unscaled time.
/// </summary>
public sealed class HostOverlay : Component
{
    public const string CanvasName = "HostOverlay";
    public const int SortingOrder = 40;

    private Text? title;
    private Text? countdown;
    private Button? close;
    private Button? confirm;
    private Button? cancel;
    private GameObject? card;
    private double remaining;
    private bool counting;
    private Action<bool>? done;

    /// <summary>True while a video, an interstitial or a dialog is up.</summary>
    public bool IsShowing => card is { ActiveSelf: true };

    public double Remaining => remaining;

    public Button? CloseButton => close;

    public Button? ConfirmButton => confirm;

    public Button? CancelButton => cancel;

    public string Title => title?.Content ?? string.Empty;

    /// <summary>Builds the hidden overlay on its own root canvas.</summary>
    public static HostOverlay Create()
    {
        var root = ShellContent.Canvas(CanvasName, SortingOrder);
        var overlay = root.AddComponent<HostOverlay>();
        overlay.Build(root);
        return overlay;
    }

    /// <summary>A video of <paramref name="seconds"/>: <paramref name="onClose"/> gets true when it ran to the end.</summary>
    public void ShowVideo(string heading, double seconds, bool closable, Action<bool> onClose)
    {
        Open(heading);
        remaining = seconds;
        counting = true;
        done = onClose;
        close!.GameObject.SetActive(closable);
        confirm!.GameObject.SetActive(false);
        cancel!.GameObject.SetActive(false);
        UpdateCountdown();
    }

    /// <summary>A question with two answers: <paramref name="onAnswer"/> gets true for confirm.</summary>
    public void Ask(string heading, string question, string yes, string no, Action<bool> onAnswer)
    {
        Open(heading);
        counting = false;
        done = onAnswer;
        countdown!.Content = question;
        close!.GameObject.SetActive(false);
        confirm!.GameObject.SetActive(true);
        cancel!.GameObject.SetActive(true);
        confirm.GetComponentInChildrenText()!.Content = yes;
        cancel.GetComponentInChildrenText()!.Content = no;
    }

    protected override void Update()
    {
        if (!counting || !IsShowing)
        {
            return;
        }

        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 1e-6)
        {
            Finish(true);
            return;
        }

        UpdateCountdown();
    }

    private void Open(string heading)
    {
        if (IsShowing)
        {
            // A new request replaces the old one, which counts as closed early.
            Finish(false);
        }

        title!.Content = heading;
        card!.SetActive(true);
        GameObject.SetAsLastSibling();
    }

    private void Finish(bool completed)
    {
        counting = false;
        card!.SetActive(false);
        var callback = done;
        done = null;
        callback?.Invoke(completed);
    }

    private void UpdateCountdown() =>
        countdown!.Content = ((int)Math.Ceiling(Math.Max(remaining, 0))).ToString(CultureInfo.InvariantCulture) + "秒";

    private void Build(GameObject root)
    {
        card = ShellContent.Node("screen", root, Vector2.Zero, new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault));
        var mask = ShellContent.Picture(card, "com_mask", new Color(0.05f, 0.03f, 0.12f, 0.92f));
        mask.RaycastTarget = true;
        var panel = ShellContent.Node("img_bg", card, new Vector2(0, 60), new Vector2(760, 560));
        ShellContent.Picture(panel, "com_card", Color.White);
        title = ShellContent.Label(panel, "txt_title", string.Empty, 52, ShellContent.Ink, new Vector2(0, 200), new Vector2(680, 80));
        countdown = ShellContent.Label(panel, "txt_count", string.Empty, 64, ShellContent.Ink, new Vector2(0, 40), new Vector2(680, 200));
        close = MakeButton(card, "btn_close", "关闭", "com_btn_gray", new Vector2(0, -420));
        close.OnClick.AddListener(() => Finish(false));
        confirm = MakeButton(panel, "btn_sure", "确认", SpriteName.com_btn_yellow, new Vector2(-170, -170));
        confirm.OnClick.AddListener(() => Finish(true));
        cancel = MakeButton(panel, "btn_cancel", "取消", "com_btn_gray", new Vector2(170, -170));
        cancel.OnClick.AddListener(() => Finish(false));
        card.SetActive(false);
    }

    private static Button MakeButton(GameObject parent, string name, string label, string sprite, Vector2 at)
    {
        var o = ShellContent.Node(name, parent, at, new Vector2(300, 110));
        ShellContent.Picture(o, sprite, Color.White);
        var button = o.AddComponent<Button>();
        ShellContent.Label(o, "Text", label, 44, Color.White, Vector2.Zero, new Vector2(280, 80));
        return button;
    }
}

internal static class OverlayExtensions
{
    public static Text? GetComponentInChildrenText(this Component c) => c.GameObject.Find("Text")?.GetComponent<Text>();
}
