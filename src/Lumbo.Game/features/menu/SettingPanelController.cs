/*
 * Runs the settings dialog: Start shows the stored mute state once without a slide, then ties the
 * knob, the three links and the close trigger to their actions. A press on the knob flips the
 * state kept by PlayerManager and redraws the switch from the new value through SetSwitch.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Menu;

/// <summary>"panel_setting_tip": the sound switch, the terms and privacy pages, and contact.</summary>
public sealed class SettingPanelController : UIPanelBase
{
    /// <summary>
    /// Both are local x values in the "Sound" row; MenuPanels builds the knob at KnobOnX, so they
    /// must fit the switch pictures placed there.
    /// </summary>
    public const float KnobMutedX = 406f;
    public const float KnobOnX = 515f;
    public const float SwitchSeconds = 0.15f;

    /// <summary>The close trigger "btn_close".</summary>
    public GameObject? mbtnClose;

    /// <summary>The switch's knob, "Image/Sound/Button".</summary>
    public Button? mAudioButton;

    public GameObject? mSound_on;
    public GameObject? mSound_off;

    /// <summary>
    /// Keeps a repeated Start from adding the listeners again; with OnClickSound attached twice,
    /// one press would flip the sound and flip it straight back.
    /// </summary>
    private bool wired;

    public void OnClickSound()
    {
        var player = PlayerManager.Shared();
        var mute = !player.GetPlayerMute();
        player.SetPlayerMute(mute);
        SetSwitch(mute, animated: true);
    }

    /// <summary>Shows the switch for <paramref name="muted"/>; the knob slides on unscaled time.</summary>
    public void SetSwitch(bool muted, bool animated)
    {
        mSound_off?.SetActive(muted);
        mSound_on?.SetActive(!muted);
        if (mAudioButton == null)
        {
            return;
        }

        var knob = mAudioButton.GameObject;
        // Ends a slide still under way, so that a quick second press doesn't leave two tweens
        // pulling the knob to opposite ends.
        knob.KillTweens();
        // Without animation the same tween runs for 0.001 seconds, so the knob lands practically
        // at once.
        knob.LocalMoveXTo(muted ? KnobMutedX : KnobOnX, animated ? SwitchSeconds : 0.001f).SetUnscaled();
    }

    public static void OpenTerms() => OpenPage(ConstantsTool.Settings.TermsUrl, "terms");

    public static void OpenPrivacy() => OpenPage(ConstantsTool.Settings.PrivacyUrl, "privacy");

    protected override void Start()
    {
        base.Start();
        if (wired)
        {
            return;
        }

        wired = true;
        SetSwitch(PlayerManager.Shared().GetPlayerMute(), animated: false);
        mAudioButton?.OnClick.AddListener(OnClickSound);
        OnPress("Image/Button_1", OpenTerms);
        OnPress("Image/Button_2", OpenPrivacy);
        OnPress("Image/Button_3", static () => NativeUtilManager.Shared().OnContactUS());
        mbtnClose = GetTrigger("btn_close")?.GameObject;
        GetTrigger("btn_close")?.onPointerClick.AddListener(HideSelf);
    }

    // The pages' addresses are the product's settings; without one the button says so in the log.
    private static void OpenPage(string url, string what)
    {
        if (string.IsNullOrEmpty(url))
        {
            Debuger.LogWarning(">>>>>没有配置页面地址: " + what);
            return;
        }

        UrlOpener.Open(url);
    }

    /// <summary>
    /// A path that finds no node or no Button is passed over silently, so a renamed node shows up
    /// as a dead button rather than an error.
    /// </summary>
    private void OnPress(string path, ClickListener action) => Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);
}
