using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;

namespace Lumbo.Game.Field;

/// <summary>
/// Balls: the tap, spending and creating balls, the next-ball countdown, the ball guide and the home-screen chain.
/// </summary>
public sealed class FieldBalls : FieldArea
{
    internal const string BallGuideKey = "HasShowBallGuide";
    internal const float RedeemGuideSeconds = 4f;

    public bool bShowBallGuide;
    public bool bUpdataBall;
    public bool bShowSiginLayer;

    /// <summary>Parent of the balls ("ball_parent").</summary>
    public GameObject? itemBallParent;

    public GameObject? ball_guide;
    public GameObject? redeem_guide;

    /// <summary>The drop line ("point/top_y").</summary>
    public GameObject? topObj;

    private Text? ballTimer;

    public FieldBalls(GameCanvasController canvas)
        : base(canvas)
    {
    }

    internal override void Bind()
    {
        itemBallParent = Find("ball_parent");
        ball_guide = Find("ball_guide");
        redeem_guide = Find("redeem_guide");
        ball_guide?.SetActive(false);
        redeem_guide?.SetActive(false);
        topObj = Find("point/top_y");
    }

    /// <summary>Spends a ball and drops it at the tap's horizontal position; with none left, offers more.</summary>
    public void StartGame(Vector3 pos)
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null || machine.GetBallCount() <= 0)
        {
            FunnelTool.SendEvent(FunnelTool.Ball_add_open);
            GameSeams.Panels?.ShowUI("panel_ad_tip");
            return;
        }

        machine.CostBall();
        CreateBall(new Vector2(pos.X, pos.Y), -1);
        canvas.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
    }

    /// <summary>A free ball at a random place along the drop line (party time).</summary>
    public void StartGameRandom()
    {
        PlayerManager.Shared().FreeBallConsumption();
        CreateBall(new Vector2(mRandom.Range(-500, 500), 0), -1);
    }

    /// <summary>Free balls spread across the width.</summary>
    public void StartMultiBall(int count)
    {
        if (count < 1)
        {
            return;
        }

        var step = 2 * (900 / count);
        var x = -450;
        for (var i = 0; i < count; i++)
        {
            var bx = x > 450 ? mRandom.Range(-300, 300) : x;
            CreateBall(new Vector2(bx, 0), -1);
            x += step;
        }
    }

    /// <summary>One ball from the pool; force index −1 drops it from the drop line, 0 … 2 throws it from <paramref name="pos"/>.</summary>
    public BallController? CreateBall(Vector2 pos, int forceIndex)
    {
        var obj = PoolExtension.GetPool(PoolId.Ball, false);
        if (obj == null)
        {
            return null;
        }

        var local = forceIndex >= 0 ? pos : new Vector2(pos.X, topObj?.LocalPosition.Y ?? 0f);
        obj.Name = "ball";
        obj.SetParent(itemBallParent ?? GameObject);
        obj.LocalScale = Vector3.One;
        obj.LocalPosition = new Vector3(local, 0);
        obj.SetSiblingIndex(10);
        obj.SetActive(true);
        var ball = obj.GetComponent<BallController>();
        if (ball == null)
        {
            return null;
        }

        if (AdSkillController.TakeBouncyBall())
        {
            ball.ChangeBallType(BallType.Hight);
        }
        else
        {
            ball.ChangeBallType(BallType.Normal);
        }

        ball.StartDown();
        if (forceIndex >= 0 && forceIndex <= 2)
        {
            ball.AddIndexForce(forceIndex);
        }

        return ball;
    }

    public bool ShowBallGuide()
    {
        if (DataManager.GetInt(BallGuideKey, 0) <= 0)
        {
            ball_guide?.SetActive(true);
            bShowBallGuide = true;
        }

        return bShowBallGuide;
    }

    public void HideBallGuide()
    {
        DataManager.SetInt(BallGuideKey, 1);
        ball_guide?.SetActive(false);
        bShowBallGuide = false;
        redeem_guide?.SetActive(true);
        GameTool.DelayAction(RedeemGuideDone, RedeemGuideSeconds);
    }

    public bool IsShowBallGuide() => bShowBallGuide;

    /// <summary>The home screen opened: the ball guide first, then at most one dialog.</summary>
    public void ShowHomeUI()
    {
        if (!ShowBallGuide())
        {
            ShowChargeLayer();
        }
    }

    public void HideChargeUI() => TryShowSiginLayer();

    /// <summary>Once a second: the next-ball countdown.</summary>
    public void OnUpdateBallRecover()
    {
        ballTimer ??= Find("buttons/btn_ball/ball_timer_down")?.GetComponent<Text>();
        var t = PlayerManager.Shared().mStateMachine?.GetNextBallTime() ?? -1;
        if (t < 0)
        {
            if (bUpdataBall)
            {
                bUpdataBall = false;
                canvas.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
            }

            ballTimer?.GameObject.SetActive(false);
        }
        else
        {
            if (ballTimer != null)
            {
                ballTimer.GameObject.SetActive(true);
                // Once a second while balls come back: written into characters, not a new string.
                Span<char> text = stackalloc char[NextBallTextMax];
                ballTimer.SetContent(text[..FormatNextBall(t, text)]);
            }

            bUpdataBall = true;
            canvas.PostNotification(NotificationExtansion.MSGT_UpdateBalance);
        }
    }

    internal const int NextBallTextMax = 32;

    /// <summary>Writes "下一个球:MM:SS" for <paramref name="t"/> ≥ 0 seconds and returns its length.</summary>
    internal static int FormatNextBall(int t, Span<char> into)
    {
        const string Prefix = "下一个球:";
        Prefix.CopyTo(into);
        var n = Prefix.Length;
        (t / 60).TryFormat(into[n..], out var written, "00", CultureInfo.InvariantCulture);
        n += written;
        into[n++] = ':';
        (t % 60).TryFormat(into[n..], out written, "00", CultureInfo.InvariantCulture);
        return n + written;
    }

    // The piggy bank is off for every player, so this step goes straight to the sign-in.
    private void ShowChargeLayer()
    {
        if (PlayerManager.Shared().IsOpenCharge())
        {
            return;
        }

        TryShowSiginLayer();
    }

    private void TryShowSiginLayer()
    {
        if (PlayerManager.Shared().IsSigned() || bShowSiginLayer)
        {
            return;
        }

        bShowSiginLayer = true;
        GameSeams.Panels?.ShowUI("panel_ad_signin_tip");
    }

    private void RedeemGuideDone()
    {
        if (IsDestroyed)
        {
            return;
        }

        redeem_guide?.SetActive(false);
        ShowChargeLayer();
    }
}
