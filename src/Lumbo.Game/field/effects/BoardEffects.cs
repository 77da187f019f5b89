using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// Board-wide effects: the refill of every physics step, the placing of the special blocks, their bursts, the
/// skills that turn whole groups of cells, and which slot machine shows.
/// </summary>
public sealed partial class BoardEffects : FieldArea
{
    /// <summary>The refill stops once no more than this many cells are free.</summary>
    internal const int RefillKeepFree = 9;

    /// <summary>The refill places no obstacle while this many stand on the board.</summary>
    internal const int RefillObstacleCap = 10;

    /// <summary>Where an animated pop coin flies in from.</summary>
    internal static readonly Vector3 PopCoinFlyStart = new(0f, 753f, 0f);

    private const double TimeEpsilon = 1e-6;

    private static readonly int[] FreeTags = [RewardTag.NONE, RewardTag.NOOBSTACLE];
    private static readonly int[] ObstacleFreeTags = [RewardTag.NONE];

    public bool mRecoverBrickEnable = true;
    public bool mRecoverObstacles = true;

    /// <summary>Refill: free cells (tags 0 and −2), and the free cells where obstacles may go (tag 0).</summary>
    public List<int> list5 = new(56);
    public List<int> list6 = new(56);

    public BoardEffects(GameCanvasController canvas)
        : base(canvas)
    {
    }

    internal override void Bind()
    {
        for (var i = 0; i < 2 * PopCoinTargets; i++)
        {
            spareLandings.Push(new TrailLanding(this));
        }

        slots = Find("slots/slots");
        slots_super = Find("slots/slots_super");
    }

    // Game time at which a suspended refill resumes; a deadline rather than a scheduled call, so that cancelling
    // the field's calls on a new login cannot leave the refill off for good.
    private double recoverResumeAt = -1;

    /// <summary>
    /// Keeps the board at most <see cref="RefillKeepFree"/> free cells from full: one block per physics step.
    /// </summary>
    public void RecoverBrick()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        if (machine == null)
        {
            return;
        }

        Grid.GetIndexListWithTag(ref list5, FreeTags);
        Grid.GetIndexListWithTag(ref list6, ObstacleFreeTags);
        if (list5.Count <= RefillKeepFree)
        {
            return;
        }

        var obstacles = Grid.GetItemCountWithTag(RewardTag.OBSTACLE) < RefillObstacleCap && list6.Count > 0 && mRecoverObstacles;
        var r = mRandom.Range(1, 101);
        if (r > 80 && obstacles)
        {
            Grid.CreateObstacle(list6[mRandom.Range(0, list6.Count)], true);
            return;
        }

        var index = list5[mRandom.Range(0, list5.Count)];
        if (r > 60 && r <= 80 && HasMoneyAllowance(player))
        {
            Grid.CreateCoin(index, true, MAXHP.COIN, true);
        }
        else
        {
            Grid.CreateToken(index, true, MAXHP.TOKEN, true);
        }
    }

    private static bool HasMoneyAllowance(PlayerManager player)
    {
        if (player.mStateMachine is not { } machine || machine.GetDailyCoin() <= 0)
        {
            return false;
        }

        // A new player's first day stops paying money blocks once the balance reaches 20. The login that made the
        // account counts 0 days and later logins that day 1, so both are the first day.
        return player.GetPalyerLoginDay() > 1 || player.GetPlayerCoin() < 20m;
    }

    /// <summary>Turns the refill on or off; turning it off lasts <paramref name="delayTime"/> seconds.</summary>
    public void SetRecoverBrickEnable(bool enable, float delayTime)
    {
        mRecoverBrickEnable = enable;
        if (enable)
        {
            recoverResumeAt = -1;
            return;
        }

        // Two bombs in a row: the refill waits for the later one.
        var at = Time.GameTime + Math.Max(0f, delayTime);
        if (at > recoverResumeAt)
        {
            recoverResumeAt = at;
        }
    }

    public void SetRecoverObstacles(bool enable) => mRecoverObstacles = enable;

    /// <summary>The board refill of each physics step.</summary>
    internal void FixedStepRefill()
    {
        if (!mRecoverBrickEnable && recoverResumeAt >= 0 && Time.GameTime >= recoverResumeAt - TimeEpsilon)
        {
            mRecoverBrickEnable = true;
            recoverResumeAt = -1;
        }

        if (mRecoverBrickEnable)
        {
            RecoverBrick();
        }
    }

    // ---- special blocks ----

    public void StartSmallBomb(int hp) => StartSpecial(RewardTag.SMALLBOMB, hp);

    public void StartBagCoin(int hp) => StartSpecial(RewardTag.BAGCOIN, hp);

    public void StartBagToken(int hp) => StartSpecial(RewardTag.BAGTOKNE, hp);

    public void StartSplitBall(int hp) => StartSpecial(RewardTag.SPLITBALL, hp);

    public void StartThornBall(int hp) => StartSpecial(RewardTag.THORNBALL, hp);

    public void StartBagSuper(int hp) => StartSpecial(RewardTag.BAGSUPER, hp);

    /// <summary>A pop coin on a qualifying cell; animated, it flies in from above the board.</summary>
    public void StartPopCoin(bool isAni, int hp)
    {
        var index = Grid.GetCanRewardListIndex(RewardTag.POPCOIN, false);
        if (index >= 0)
        {
            Grid.CreatePopCoin(index, hp, isAni, isAni ? PopCoinFlyStart : Vector3.Zero, false, true);
        }
    }

    /// <summary>Places one special block where its kind may stand; nothing when no cell qualifies.</summary>
    private void StartSpecial(int tag, int hp)
    {
        var index = Grid.GetCanRewardListIndex(tag, false);
        if (index < 0)
        {
            return;
        }

        switch (tag)
        {
            case RewardTag.SMALLBOMB: Grid.CreateSmallBomb(index, hp, false, Vector3.Zero, false, true); break;
            case RewardTag.BAGCOIN: Grid.CreateBagCoin(index, hp, false, Vector3.Zero, false, true); break;
            case RewardTag.BAGTOKNE: Grid.CreateBagToken(index, hp, false, Vector3.Zero, false, true); break;
            case RewardTag.SPLITBALL: Grid.CreateSplitBall(index, hp, false, Vector3.Zero, false, true); break;
            case RewardTag.THORNBALL: Grid.CreateThornBall(index, hp, false, Vector3.Zero, false, true); break;
            case RewardTag.BAGSUPER: Grid.CreateBagSuper(index, hp, true); break;
        }
    }
}
