using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;
using Lumbo.Rules;

namespace Lumbo.Game.Field;

// The bursts of the special blocks and the skills that turn whole groups of cells.
public sealed partial class BoardEffects
{
    /// <summary>Most cells one pop coin turns into money.</summary>
    internal const int PopCoinTargets = CellCodes.PopCoinTargets;

    /// <summary>Seconds between two cells of the all-to-money cascade.</summary>
    internal const float CoinCascadeStep = 0.02f;

    internal const float BombAllDelay = 0.5f;
    internal const float BombAllEffectLife = 1.5f;
    internal const float BombRefillPause = 1.4f;

    private static readonly int[] BaseBlockTags = [RewardTag.COIN, RewardTag.TOKEN, RewardTag.OBSTACLE];
    private static readonly int[] BombAllTags = [RewardTag.OBSTACLE, RewardTag.TOKEN, RewardTag.COIN];
    private static readonly int[] AllToCoinTags = [RewardTag.NOOBSTACLE, RewardTag.OBSTACLE, RewardTag.NONE, RewardTag.TOKEN];
    private static readonly int[] NotMoneyTags = [RewardTag.NOOBSTACLE, RewardTag.OBSTACLE, RewardTag.NONE];
    private static readonly int[] ObstacleTags = [RewardTag.OBSTACLE];
    private static readonly int[] TokenTags = [RewardTag.TOKEN];
    private static readonly int[] NoneTags = [RewardTag.NONE];

    // Scratch lists of the bursts; cleared, never renewed.
    private List<int> effectCells = new(56);
    private List<int> effectExtra = new(56);
    private readonly List<RewardControllerBase> effectBlocks = new(56);
    private readonly Stack<TrailLanding> spareLandings = new(2 * PopCoinTargets);

    /// <summary>Reach of the small bomb: two cell spacings and a margin.</summary>
    internal float SmallBombReach => (2f * Grid.intervalX) + 5f;

    /// <summary>Kills every money block, chip block and obstacle within reach of the bomb's cell. Specials stay.</summary>
    public void BoomSmallBomb(GameObject bomb)
    {
        var center = BombAnchor(bomb);
        if (center == null)
        {
            return;
        }

        var at = new Vector2(center.LocalPosition.X, center.LocalPosition.Y);
        var reach = SmallBombReach;
        for (var row = 0; row < Grid.ROW; row++)
        {
            for (var column = 0; column < Grid.COL; column++)
            {
                var tag = Grid.mItemsArray[row, column];
                var anchor = Grid.items[row, column];
                if (tag < RewardTag.COIN || tag > RewardTag.OBSTACLE || anchor == null)
                {
                    continue;
                }

                var p = new Vector2(anchor.LocalPosition.X, anchor.LocalPosition.Y);
                if (Vector2.Distance(at, p) <= reach)
                {
                    Grid.GetRewardWithIndex(Grid.GetIndexWithXY(row, column))?.Kill();
                }
            }
        }
    }

    private GameObject? BombAnchor(GameObject bomb)
    {
        if (bomb.GetComponent<RewardControllerBase>() is { } block && Grid.GetAnchor(block.index) is { } anchor)
        {
            return anchor;
        }

        return bomb.Parent;
    }

    /// <summary>Up to ten cells (free ones first, then obstacles, then chip blocks) turn into money blocks.</summary>
    public void BoomPopCoin(GameObject cell)
    {
        Grid.GetIndexListWithTag(ref effectCells, NoneTags);
        Shuffle(effectCells);
        if (effectCells.Count <= RefillKeepFree)
        {
            AppendShuffled(ObstacleTags);
            if (effectCells.Count <= RefillKeepFree)
            {
                AppendShuffled(TokenTags);
            }
        }

        Debuger.Log($">>>>>当前可变美金位置数量: {effectCells.Count}");
        var parent = Feedback.itemAnimationParent ?? GameObject;
        var start = parent.InverseTransformPoint(cell.Position);
        var speed = 6f * Grid.intervalX;
        var n = Math.Min(PopCoinTargets, effectCells.Count);
        for (var i = 0; i < n; i++)
        {
            var target = effectCells[i];
            var pos = Grid.ConvertIndexToPos(target);
            var end = Grid.GetVector2WithXY(pos.x, pos.y);
            var d = Vector2.Distance(new Vector2(start.X, start.Y), end) / speed;
            var trail = PoolExtension.GetPool(PoolId.PopTrail, true);
            if (trail != null)
            {
                trail.Name = "StarTrail";
                trail.SetParent(parent);
                trail.LocalScale = new Vector3(100f, 100f, 100f);
                trail.LocalPosition = start;
                // Home to the pool when it lands: a new trail per flight would be built from the template.
                var back = trail.GetComponent<PoolReturn>() ?? trail.AddComponent(new PoolReturn { pool = PoolId.PopTrail });
                trail.LocalMoveTo(end, d).SetUnscaled().SetLink(trail).OnComplete(back.Back);
            }

            InvokeUnscaled(Landing(target).Run, d);
        }
    }

    private TrailLanding Landing(int index)
    {
        var landing = spareLandings.Count > 0 ? spareLandings.Pop() : new TrailLanding(this);
        landing.Index = index;
        return landing;
    }

    // The landing of one flying trail, reused so that a burst makes no closure per target. One whose call was
    // cancelled never comes back and is simply not reused.
    private sealed class TrailLanding
    {
        public readonly Action Run;
        public int Index;
        private readonly BoardEffects field;

        public TrailLanding(BoardEffects field)
        {
            this.field = field;
            Run = Land;
        }

        private void Land()
        {
            var index = Index;
            field.spareLandings.Push(this);
            field.TurnToCoinAfterFlight(index);
        }
    }

    private void TurnToCoinAfterFlight(int index)
    {
        if (!Grid.initCompleted || HoldsSpecial(index))
        {
            return;
        }

        var pos = Grid.ConvertIndexToPos(index);
        Grid.CreateCoin(index, true, MAXHP.COIN, false);
        PlayerManager.Shared().mStateMachine?.AllToCoin(pos.x, pos.y);
    }

    private void AppendShuffled(int[] tags)
    {
        Grid.GetIndexListWithTag(ref effectExtra, tags);
        Shuffle(effectExtra);
        foreach (var index in effectExtra)
        {
            if (!effectCells.Contains(index))
            {
                effectCells.Add(index);
            }
        }
    }

    /// <summary>Each position in turn swaps with one drawn from the whole list.</summary>
    private void Shuffle(List<int> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = mRandom.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Three balls leave the cell in the three launch directions; none is spent.</summary>
    public void BoomSplitBall(GameObject cell)
    {
        var at = (Balls.itemBallParent ?? GameObject).InverseTransformPoint(cell.Position);
        for (var i = 0; i < 3; i++)
        {
            Balls.CreateBall(new Vector2(at.X, at.Y), i);
        }
    }

    /// <summary>The ball that broke a thorn ball takes its thorns.</summary>
    public void BoomThornBall(GameObject? other)
    {
        other?.GetComponent<BallController>()?.ChangeBallType(BallType.Thorn);
    }

    public void BoomBagSuper()
    {
        GameSeams.Panels?.ShowUI(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP);
        FunnelTool.SendEvent(FunnelTool.Block_token_open);
    }

    /// <summary>The whole-board explosion: every money block, chip block and obstacle dies half a second later.</summary>
    public void BombAllItems()
    {
        var boom = PoolExtension.GetPool(PoolId.BigBoom, true);
        BlockAudioSource? audio = null;
        if (boom != null)
        {
            boom.SetParent(GameObject);
            boom.LocalPosition = Vector3.Zero;
            audio = boom.Find(EffectsContent.BigBoomAudioName)?.GetComponent<BlockAudioSource>();
            boom.GetComponentInChildren<ParticleSystem>()?.Play();
            // Not owned by the field: a new login cancelling the field's calls must not leave the effect behind.
            GameTool.DelayNoUpdateAction(boom.Destroy, BombAllEffectLife);
        }

        SetRecoverBrickEnable(false, BombRefillPause);
        Invoke(() =>
        {
            audio?.Play();
            KillAllBaseBlocks();
        }, BombAllDelay);
    }

    private void KillAllBaseBlocks()
    {
        if (!Grid.initCompleted)
        {
            return;
        }

        Grid.GetIndexListWithTag(ref effectCells, BombAllTags);
        foreach (var index in effectCells)
        {
            Grid.GetRewardWithIndex(index)?.Kill();
        }
    }

    /// <summary>
    /// Every free cell, obstacle and chip block turns into a money block, one cell every
    /// <see cref="CoinCascadeStep"/> seconds; the tag grid sees them as money at once.
    /// </summary>
    public void ChangeAllToCoinBrick()
    {
        Grid.GetIndexListWithTag(ref effectCells, AllToCoinTags);
        for (var i = 0; i < effectCells.Count; i++)
        {
            var index = effectCells[i];
            Grid.SetItemsDataWithIndex(index, RewardTag.COIN);
            Invoke(() => CascadeToCoin(index), i * CoinCascadeStep);
        }
    }

    private void CascadeToCoin(int index)
    {
        // A special block that landed meanwhile keeps its cell; the state machine is told nothing.
        if (!Grid.initCompleted || HoldsSpecial(index))
        {
            return;
        }

        var pos = Grid.ConvertIndexToPos(index);
        PlayerManager.Shared().mStateMachine?.AllToCoin(pos.x, pos.y);
        Grid.CreateCoin(index, true, MAXHP.COIN, false);
    }

    /// <summary>Every free cell and obstacle becomes a chip block (60 %) or a money block (40 %), one draw for all.</summary>
    public void ChangeNotMoneyToMoney()
    {
        var chips = mRandom.Range(1, 101) <= 60;
        var machine = PlayerManager.Shared().mStateMachine;
        Grid.GetIndexListWithTag(ref effectCells, NotMoneyTags);
        foreach (var index in effectCells)
        {
            var pos = Grid.ConvertIndexToPos(index);
            machine?.CustomTo(pos.x, pos.y, chips ? RewardTag.TOKEN : RewardTag.COIN);
            if (chips)
            {
                Grid.CreateToken(index, true, MAXHP.TOKEN, false);
            }
            else
            {
                Grid.CreateCoin(index, true, MAXHP.COIN, false);
            }
        }
    }

    /// <summary>Every obstacle becomes a full chip block.</summary>
    public void ChangeObstacleToToken()
    {
        Grid.GetIndexListWithTag(ref effectCells, ObstacleTags);
        foreach (var index in effectCells)
        {
            Grid.CreateToken(index, true, MAXHP.TOKEN, true);
        }
    }

    /// <summary>Every chip block goes back to full hit points.</summary>
    public void RecoverAllTokenHP()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        Grid.GetIndexListWithTag(ref effectCells, TokenTags);
        foreach (var index in effectCells)
        {
            if (Grid.GetRewardWithIndex(index) is not { } block)
            {
                continue;
            }

            var pos = Grid.ConvertIndexToPos(index);
            machine?.AllToToken(pos.x, pos.y);
            block.SetHp(MAXHP.TOKEN);
        }
    }

    /// <summary>Up to <paramref name="amount"/> new money blocks: free cells from the top left, then the weakest chip blocks.</summary>
    public void AddCoinBrickToScene(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        Grid.GetIndexListWithTag(ref effectCells, FreeTags);
        if (effectCells.Count < amount)
        {
            effectBlocks.Clear();
            Grid.GetIndexListWithTag(ref effectExtra, TokenTags);
            foreach (var index in effectExtra)
            {
                if (Grid.GetRewardWithIndex(index) is { } block)
                {
                    effectBlocks.Add(block);
                }
            }

            effectBlocks.Sort(static (a, b) => a.GetHp().CompareTo(b.GetHp()));
            for (var i = 0; i < effectBlocks.Count && effectCells.Count < amount; i++)
            {
                effectCells.Add(effectBlocks[i].index);
            }

            effectBlocks.Clear();
        }

        var machine = PlayerManager.Shared().mStateMachine;
        var n = Math.Min(amount, effectCells.Count);
        for (var i = 0; i < n; i++)
        {
            var index = effectCells[i];
            var pos = Grid.ConvertIndexToPos(index);
            machine?.AllToCoin(pos.x, pos.y);
            Grid.CreateCoin(index, true, MAXHP.COIN, false);
        }
    }

    /// <summary>Every spring of the field back to full strength.</summary>
    public void StartRainBow()
    {
        foreach (var spring in Party.baffles)
        {
            spring.GetComponent<SpringController>()?.ResetSpring(MAXHP.SPRING);
        }
    }

    private bool HoldsSpecial(int index) =>
        Grid.GetRewardWithIndex(index) is { reward_tag: >= RewardTag.BAGTOKNE and <= RewardTag.BAGSUPER };
}
