/*
 * Shows one wall's share of the party energy and, on wall 4, turns a full gauge into a party.
 * Login and each energy message lead to UpdatePartyTimePress, which works out fill, count and
 * effects from the shared mPartyTimeBall and this wall's index. A full gauge pauses refreshing on
 * each wall; wall 4's StartParty then empties the energy and starts the party through the canvas
 * controller, and Resume redraws the wall afterwards.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// One of the four triangle walls that together gauge the party-time energy: wall k shows the energy from
/// (k − 1) × M to k × M. When the gauge is full, wall 4 starts party time.
/// </summary>
public sealed class TriangleWallController : Component, IMessageReceiver
{
    /// <summary>
    /// Must stay below RefreshPause: the energy has to be back at 0 when the walls resume, or wall
    /// 4 would find the gauge full and schedule another start.
    /// </summary>
    internal const float StartDelay = 0.8f;
    internal const float RefreshPause = 1f;

    /// <summary>1 … 4.</summary>
    public int index = 1;

    public Image? img1;
    public Image? img2;
    public ParticleSystem? full;
    public ParticleSystem? more;
    public Button? button;
    public GameObject? tips;
    public Text? tipsText;
    public bool showTips;
    public int press;
    public bool is_can_refresh = true;
    /// <summary>
    /// The energy at the last completed refresh, compared with the current one to tell a gain from
    /// a mere redraw.
    /// </summary>
    public long last_ball_count;

    private ScheduledCall? stopMore;
    private Action? stopMoreAction;
    private Action? hideTipAction;
    private Action? resumeAction;
    private Action? startAction;

    /// <summary>
    /// Energy one wall holds, growing with the parties already started. The whole gauge is four
    /// times this: 60 for the first party, then 100, 160 and 200.
    /// </summary>
    public static float GetMaxEngine() => PlayerManager.Shared().mPlayerData.mPartyTotalTimes switch
    {
        0 => 15,
        1 => 25,
        2 => 40,
        _ => 50,
    };

    public void RegisterMessages(MessageTable messages) => messages
        .On(NotificationExtansion.MSGT_OnLoginCompleted, OnLoginCompleted)
        .On(NotificationExtansion.MSGT_UpdatePartyTimePress, UpdatePartyTimePress);

    public void OnLoginCompleted()
    {
        var open = ABTestTool.IsOpenPartyTime();
        img1?.GameObject.SetActive(open);
        img2?.GameObject.SetActive(open);
        // While party time is closed the sprite name carries a trailing underscore before the
        // index.
        var sprite = (open ? "home_triangle_wall" : "home_triangle_wall_") + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SpriteManager.Shared().LoadImagePath(GetComponent<Image>(), sprite, AtlasName.Home, false);
        UpdatePartyTimePress();
    }

    public void UpdatePartyTimePress()
    {
        if (!is_can_refresh || !ABTestTool.IsOpenPartyTime())
        {
            return;
        }

        var data = PlayerManager.Shared().mPlayerData;
        var m = GetMaxEngine();
        var b = (int)data.mPartyTimeBall;
        // The refresh goes on below after this, so the full gauge is still drawn once before the
        // pause takes hold.
        if (b >= 4 * m)
        {
            is_can_refresh = false;
            if (index == 4)
            {
                Invoke(startAction ??= StartParty, StartDelay);
            }

            Invoke(resumeAction ??= Resume, RefreshPause);
        }

        var lo = (index - 1) * m;
        var hi = index * m;
        var grew = data.mPartyTimeBall > last_ball_count;
        // With 15 per wall, wall 2 covers 15 to 30: at 15 it is empty, at 20 it holds 5 and is a
        // third full. Wall 1 at 0 takes the next branch, which also gives 0.
        if (b <= lo && index != 1)
        {
            press = 0;
            SetFill(0);
        }
        else if (b <= hi)
        {
            press = b - ((index - 1) * (int)m);
            SetFill((b - lo) / m);
            if (grew)
            {
                if (MathF.Abs(b - hi) < 0.00001f)
                {
                    full?.Play();
                }
                else if (more != null)
                {
                    // Puts the burst near the fill's edge, measured from the middle of the share:
                    // wall 2 at 20 of 15 … 30 gives (20 − 22.5) × 2 = −5.
                    more.GameObject.LocalPosition = new Vector3(0, (b - (lo + (m / 2))) * 2, 0);
                    more.Play();
                    // A second gain within the second drops the older stop, which would otherwise
                    // cut the new burst short.
                    stopMore?.Cancel();
                    stopMore = Invoke(stopMoreAction ??= StopMore, 1f);
                }
            }
        }
        else
        {
            press = (int)m;
            SetFill(1);
            // Plays only when this gain carried the energy past the wall's top: from 10 to 20
            // fills wall 1 at 15, while from 15 to 20 it was full already.
            if (last_ball_count < hi)
            {
                full?.Play();
            }
        }

        // Has to come last, as the tests above need the previous value.
        last_ball_count = data.mPartyTimeBall;
    }

    /// <summary>The wall's button: how much energy it holds out of how much.</summary>
    public void OnClickTip()
    {
        // Clicks are ignored while the tip is up, so its one-second timer is not started twice.
        if (showTips || !ABTestTool.IsOpenPartyTime())
        {
            return;
        }

        showTips = true;
        if (tipsText != null)
        {
            tipsText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "欢乐时刻，即将到来（{0}/{1}）", press, GetMaxEngine());
        }

        tips?.SetActive(true);
        Invoke(hideTipAction ??= HideTip, 1f);
    }

    protected override void Awake()
    {
        img1 ??= Find("progress")?.GetComponent<Image>();
        img2 ??= Find("progress/trunk")?.GetComponent<Image>();
        full ??= Find("progress/trunk/Enchantgem")?.GetComponent<ParticleSystem>();
        more ??= Find("progress/trunk/gemdust")?.GetComponent<ParticleSystem>();
        button ??= Find("Button")?.GetComponent<Button>();
        tips ??= Find("Image");
        tipsText ??= Find("Image/Text")?.GetComponent<Text>();
        button?.OnClick.AddListener(OnClickTip);
        NotificationCenter.DefaultCenter().AddObserver(this, NotificationExtansion.MSGT_OnLoginCompleted);
        NotificationCenter.DefaultCenter().AddObserver(this, NotificationExtansion.MSGT_UpdatePartyTimePress);
        tips?.SetActive(false);
        more?.Pause();
        // Starting from the stored energy keeps the first refresh from treating it as a fresh gain
        // and playing the effects.
        last_ball_count = PlayerManager.Shared().mPlayerData.mPartyTimeBall;
    }

    private void SetFill(float amount)
    {
        if (img2 != null)
        {
            img2.FillAmount = amount;
        }
    }

    private void StopMore() => more?.Stop();

    private void HideTip()
    {
        showTips = false;
        tips?.SetActive(false);
    }

    private void Resume()
    {
        is_can_refresh = true;
        UpdatePartyTimePress();
    }

    private void StartParty()
    {
        Debuger.Log(">>>>>开启party time");
        var data = PlayerManager.Shared().mPlayerData;
        data.mPartyTimeBall = 0;
        // Raises the step that GetMaxEngine reads, so the next gauge may need more energy; the
        // walls show this when they resume.
        data.mPartyTotalTimes += 1;
        GameTool.GetGameCanvasController()?.StartPartyTime(true);
    }
}
