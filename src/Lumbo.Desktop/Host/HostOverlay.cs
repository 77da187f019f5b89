using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Host;

/// <summary>
/// The host's own screens drawn in the game's window, above everything: the simulated ad break (a full-screen
/// video with its label, the seconds left, a progress bar and, when the host allows it, a close button) and a
/// confirm dialog. They run on unscaled time.
/// </summary>
public sealed class HostOverlay : Component
{
    public const string CanvasName = "HostOverlay";
    public const int SortingOrder = 40;

    private static readonly Color Screen = Color.FromBytes(0x07, 0x04, 0x10);
    private static readonly Color Edge = Color.FromBytes(0x12, 0x08, 0x28);

    private Text? title;
    private Text? question;
    private Text? heading;
    private Text? note;
    private Text? countdown;
    private Image? progress;
    private Button? close;
    private Button? confirm;
    private Button? cancel;
    private GameObject? card;
    private GameObject? video;
    private GameObject? screen;
    private double remaining;
    private double length;
    private bool counting;
    private Action<bool>? done;

    /// <summary>True while a video, an interstitial or a dialog is up.</summary>
    public bool IsShowing => screen is { ActiveSelf: true };

    public double Remaining => remaining;

    /// <summary>The share of the video played, 0 to 1.</summary>
    public float Progress => progress?.FillAmount ?? 0f;

    public Button? CloseButton => close;

    public Button? ConfirmButton => confirm;

    public Button? CancelButton => cancel;

    public string Title => IsShowing && video is { ActiveSelf: true } ? heading?.Content ?? string.Empty : title?.Content ?? string.Empty;

    /// <summary>The seconds left as the ad break shows them ("3秒").</summary>
    public string Countdown => countdown?.Content ?? string.Empty;

    /// <summary>Builds the hidden overlay on its own root canvas.</summary>
    public static HostOverlay Create()
    {
        var root = ShellContent.Canvas(CanvasName, SortingOrder);
        var overlay = root.AddComponent<HostOverlay>();
        overlay.Build(root);
        return overlay;
    }

    /// <summary>
    /// A video of <paramref name="seconds"/>: <paramref name="onClose"/> gets true when it ran to the end. The close
    /// button shows only when <paramref name="closable"/>; a rewarded video says that closing it early earns nothing.
    /// </summary>
    public void ShowVideo(string label, double seconds, bool closable, Action<bool> onClose, bool rewarded = true)
    {
        Open();
        card!.SetActive(false);
        video!.SetActive(true);
        heading!.Content = label;
        note!.Content = rewarded ? "看完视频即可获得奖励" : "广告结束后自动关闭";
        remaining = seconds;
        length = seconds;
        counting = true;
        done = onClose;
        close!.GameObject.SetActive(closable);
        UpdateCountdown();
    }

    /// <summary>A question with two answers: <paramref name="onAnswer"/> gets true for confirm.</summary>
    public void Ask(string heading, string question, string yes, string no, Action<bool> onAnswer)
    {
        Open();
        video!.SetActive(false);
        card!.SetActive(true);
        counting = false;
        done = onAnswer;
        title!.Content = heading;
        this.question!.Content = question;
        confirm!.GetComponentInChildrenText()!.Content = yes;
        cancel!.GetComponentInChildrenText()!.Content = no;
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

    private void Open()
    {
        if (IsShowing)
        {
            // A new request replaces the old one, which counts as closed early.
            Finish(false);
        }

        screen!.SetActive(true);
        GameObject.SetAsLastSibling();
    }

    private void Finish(bool completed)
    {
        counting = false;
        screen!.SetActive(false);
        var callback = done;
        done = null;
        callback?.Invoke(completed);
    }

    private void UpdateCountdown()
    {
        countdown!.Content = ((int)Math.Ceiling(Math.Max(remaining, 0))).ToString(CultureInfo.InvariantCulture) + "秒";
        progress!.FillAmount = length > 0 ? (float)Math.Clamp(1 - (remaining / length), 0, 1) : 1f;
    }

    private void Build(GameObject root)
    {
        var size = new Vector2(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault);
        screen = ShellContent.Node("screen", root, Vector2.Zero, size);
        var mask = ShellContent.Picture(screen, "com_mask", new Color(0.05f, 0.03f, 0.12f, 0.92f));
        mask.RaycastTarget = true;
        BuildVideo(screen, size);
        BuildCard(screen);
        screen.SetActive(false);
    }

    // The ad break: the whole window is the video, with the player's controls around its edges.
    private void BuildVideo(GameObject parent, Vector2 size)
    {
        video = ShellContent.Node("video", parent, Vector2.Zero, size);
        ShellContent.Picture(video, "com_mask", Screen).RaycastTarget = true;
        var picture = ShellContent.Node("picture", video, Vector2.Zero, size);
        ShellContent.Picture(picture, "com_ad_video", Color.White).RaycastTarget = false;
        var ball = ShellContent.Node("playing", video, new Vector2(0, 120), new Vector2(260, 260));
        ShellContent.Picture(ball, SpriteName.home_ball, Color.White).RaycastTarget = false;
        ball.AddComponent<Spinner>().degreesPerSecond = 120f;
        heading = Outlined(ShellContent.Label(video, "txt_title", string.Empty, 72, ShellContent.Gold, new Vector2(0, -100), new Vector2(900, 100)));
        note = Outlined(ShellContent.Label(video, "txt_note", string.Empty, 40, Color.White, new Vector2(0, -190), new Vector2(900, 60)));

        // Top edge: what this is on the left, the seconds left and the way out on the right.
        var tag = ShellContent.Node("tag", video, new Vector2(-430, 860), new Vector2(140, 64));
        ShellContent.Picture(tag, "com_toast", Color.White).RaycastTarget = false;
        Outlined(ShellContent.Label(tag, "Text", "广告", 40, Color.White, Vector2.Zero, new Vector2(120, 56)));
        var count = ShellContent.Node("count", video, new Vector2(250, 860), new Vector2(180, 64));
        ShellContent.Picture(count, "com_toast", Color.White).RaycastTarget = false;
        countdown = Outlined(ShellContent.Label(count, "txt_count", string.Empty, 40, Color.White, Vector2.Zero, new Vector2(160, 56)));
        var x = ShellContent.Node("btn_close", video, new Vector2(440, 860), new Vector2(120, 64));
        ShellContent.Picture(x, "com_toast", Color.White);
        close = x.AddComponent<Button>();
        Outlined(ShellContent.Label(x, "Text", "关闭", 40, Color.White, Vector2.Zero, new Vector2(110, 56)));
        close.OnClick.AddListener(() => Finish(false));

        // Bottom edge: how far the video has played.
        var bar = ShellContent.Node("progress_bg", video, new Vector2(0, -860), new Vector2(980, 28));
        ShellContent.Picture(bar, "com_progress_bg", Color.White).RaycastTarget = false;
        var fill = ShellContent.Node("progress", bar, Vector2.Zero, new Vector2(980, 28));
        progress = ShellContent.Picture(fill, "com_progress_fill", Color.White);
        progress.RaycastTarget = false;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillOrigin = 0;
        video.SetActive(false);
    }

    private void BuildCard(GameObject parent)
    {
        card = ShellContent.Node("img_bg", parent, new Vector2(0, 60), new Vector2(760, 560));
        ShellContent.Picture(card, "com_card", Color.White);
        title = ShellContent.Label(card, "txt_title", string.Empty, 52, ShellContent.Ink, new Vector2(0, 200), new Vector2(680, 80));
        question = ShellContent.Label(card, "txt_count", string.Empty, 48, ShellContent.Ink, new Vector2(0, 40), new Vector2(680, 200));
        confirm = MakeButton(card, "btn_sure", "确认", SpriteName.com_btn_yellow, new Vector2(-170, -170), Color.FromBytes(0x8A, 0x4B, 0x00));
        confirm.OnClick.AddListener(() => Finish(true));
        cancel = MakeButton(card, "btn_cancel", "取消", "com_btn_gray", new Vector2(170, -170), Color.FromBytes(0x3A, 0x3E, 0x4D));
        cancel.OnClick.AddListener(() => Finish(false));
        card.SetActive(false);
    }

    private static Button MakeButton(GameObject parent, string name, string label, string sprite, Vector2 at, Color edge)
    {
        var o = ShellContent.Node(name, parent, at, new Vector2(300, 110));
        ShellContent.Picture(o, sprite, Color.White);
        var button = o.AddComponent<Button>();
        var text = ShellContent.Label(o, "Text", label, 44, Color.White, Vector2.Zero, new Vector2(280, 80));
        text.OutlineColor = edge;
        text.OutlineWidth = 3.5f;
        return button;
    }

    private static Text Outlined(Text text)
    {
        text.OutlineColor = Edge;
        text.OutlineWidth = 4f;
        return text;
    }
}

internal static class OverlayExtensions
{
    public static Text? GetComponentInChildrenText(this Component c) => c.GameObject.Find("Text")?.GetComponent<Text>();
}
