using System.Collections;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Slots;

/// <summary>Carries out the running ad skill on the board through the play field's operations.</summary>
public sealed class AdSkillController : Component
{
    public const int BallsOfFallFollow = 10;
    public const float FallFollowSeconds = 15f;
    public const float FallFollowInterval = 1.5f;
    public const int BouncyBallsPerSkill = 10;
    public const float SlowPotSeconds = 60f;
    public const float SlowPotSpeed = 150f;
    public const float NormalPotSpeed = 300f;
    public const float NoObstacleSeconds = 60f;

    /// <summary>Where the skill's balls drop: the right end of the drop line.</summary>
    public static readonly Vector2 FallPosition = new(500f, 0f);

    private static AdSkillController? instance
    {
        get => WorldOne<AdSkillController>.Current.Value;
        set => WorldOne<AdSkillController>.Current.Value = value;
    }

    /// <summary>How many of the next balls are bouncy; the play field takes one off per ball while above 0.</summary>
    public int BouncinessBallCount;

    private ScheduledCall? potSpeedBack;
    private ScheduledCall? obstaclesBack;

    public static AdSkillController? Instance => instance is { IsDestroyed: false } c ? c : null;

    /// <summary>
    /// For the play field creating a ball: true (and one fewer to come) when this ball is to be bouncy.
    /// </summary>
    public static bool TakeBouncyBall()
    {
        var skills = Instance;
        if (skills == null || skills.BouncinessBallCount <= 0)
        {
            return false;
        }

        skills.BouncinessBallCount--;
        return true;
    }

    /// <summary>Nothing to set up; the effects read the board when they run.</summary>
    public void Init()
    {
    }

    /// <summary>Applies the running skill (the one the state machine has begun).</summary>
    public void UseADSkill()
    {
        var skill = PlayerManager.Shared().mStateMachine?.GetAdSkill();
        if (skill == null)
        {
            return;
        }

        switch (skill.rewardType)
        {
            case ITEM_ID.BALL_FALL_FOLLOW:
                ContinuousStartBall(FallFollowSeconds, FallFollowInterval);
                break;
            case ITEM_ID.TOKEN_DOUBLE:
                TokenEarningsDouble();
                break;
            case ITEM_ID.STONE_VOID_FILL:
                ChangeNotMoneyToMoney();
                break;
            case ITEM_ID.SLOTS:
                StartSlots();
                break;
            case ITEM_ID.SLOTS_SLOW:
                ChangeMovePotSpeed(SlowPotSeconds);
                break;
            case ITEM_ID.BALL_JUMP:
                BouncinessBallCount += BouncyBallsPerSkill;
                break;
            case ITEM_ID.NONE_STONE:
                DontRecoverObstacle(NoObstacleSeconds);
                break;
            case ITEM_ID.STONE_BOMB:
                Bomb();
                break;
            case ITEM_ID.ELASTIC_PLATE:
                ElasticPlate();
                break;
        }
    }

    /// <summary>round(duration / interval) free balls from the drop line's right end, the first at once.</summary>
    public void ContinuousStartBall(float durationSec, float intervalSec)
    {
        if (Field() == null || intervalSec <= 0f)
        {
            return;
        }

        var count = (int)MathF.Round(durationSec / intervalSec, MidpointRounding.AwayFromZero);
        if (count > 0)
        {
            StartRoutine(DropBalls(count, intervalSec));
        }
    }

    public void ChangeNotMoneyToMoney() => Field()?.ChangeNotMoneyToMoney();

    /// <summary>One spin, queued by the machine when it is busy.</summary>
    public void StartSlots() => Field()?.StartSlotsOrSuperSlots(false, true);

    /// <summary>The moving pot slows down for <paramref name="sec"/> seconds.</summary>
    public void ChangeMovePotSpeed(float sec)
    {
        var field = Field();
        if (field == null)
        {
            return;
        }

        field.SetMovePotSpeed(SlowPotSpeed);
        // A second slow skill gets its full time instead of ending with the first one's timer.
        potSpeedBack?.Cancel();
        potSpeedBack = Invoke(RestorePotSpeed, sec);
    }

    /// <summary>Obstacles turn into chips, chips are refilled, and none grows back for <paramref name="sec"/> seconds.</summary>
    public void DontRecoverObstacle(float sec)
    {
        var field = Field();
        if (field == null)
        {
            return;
        }

        field.ChangeObstacleToToken();
        field.RecoverAllTokenHP();
        field.mRecoverObstacles = false;
        obstaclesBack?.Cancel();
        obstaclesBack = Invoke(RestoreObstacles, sec);
    }

    public void Bomb() => Field()?.BombAllItems();

    public void ElasticPlate() => Field()?.StartRainBow();

    /// <summary>The double-earnings skill works through the state machine's multiple; nothing to do here.</summary>
    public void TokenEarningsDouble()
    {
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator DropBalls(int count, float interval)
    {
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                yield return Wait.Seconds(interval);
            }

            Field()?.CreateBall(FallPosition, -1);
        }
    }

    private void RestorePotSpeed() => Field()?.SetMovePotSpeed(NormalPotSpeed);

    private void RestoreObstacles()
    {
        var field = Field();
        if (field != null)
        {
            field.mRecoverObstacles = true;
        }
    }

    private static GameCanvasController? Field() => GameTool.GetGameCanvasController();
}
