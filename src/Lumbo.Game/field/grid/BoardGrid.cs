/*
 * Keeps the board's anchors, tag grid, block cache and the player record's special counters in
 * step. The constructor copies the mask into the tag grid, and InitRewardParents must make the
 * anchors before InitRewards or a Create method can seat a block. Creating one frees the cell
 * (though a base block gives way to a special), borrows a pooled object, reports it to the state
 * machine if asked, then writes tag, counter and cache. An animated special does this only when
 * its flight lands. DestroyReward undoes the local bookkeeping.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>
/// The board: the 7 × 8 grid of cell anchors and its geometry, the tag grid mirroring what each cell holds, the
/// cache of live reward blocks, and the creation and removal of every kind of block.
/// </summary>
public sealed class BoardGrid : FieldArea
{
    /// <summary>
    /// The array sizes, the loop over 56 cells and several divisions by 8 repeat these numbers as
    /// literals, so a new board size has to be changed there and in the mask too.
    /// </summary>
    public readonly int ROW = 7;
    public readonly int COL = 8;

    /// <summary>
    /// The resting value of each cell, only read in this class. A cell that loses its block goes
    /// back to it, so cell 9 (row 1, column 1) returns to −2 and not to 0.
    /// </summary>
    public readonly int[,] mOriginalItemsArray =
    {
        { -1, -2, 0, 0, 0, 0, -2, -1 },
        { -1, -2, 0, 0, 0, 0, 0, -2 },
        { -2, 0, 0, 0, 0, 0, 0, -2 },
        { -1, -2, 0, 0, 0, 0, 0, -2 },
        { -2, 0, 0, 0, 0, 0, 0, -2 },
        { -1, -1, -2, 0, 0, 0, -2, -1 },
        { -2, 0, 0, 0, 0, 0, 0, -2 },
    };

    /// <summary>
    /// Holds the block's reward tag where one stands and the mask value elsewhere. The candidate
    /// search reads this grid and not the cache, so creation and removal must update both.
    /// </summary>
    public readonly int[,] mItemsArray = new int[7, 8];

    /// <summary>
    /// Null until InitRewardParents runs. Creation takes a null anchor as a failure and places
    /// nothing.
    /// </summary>
    public readonly GameObject?[,] items = new GameObject?[7, 8];

    private const int PreparedLandings = 16;

    /// <summary>
    /// Landings not in use by a flight. CreateSpecial pops one and the landing pushes itself back
    /// on arrival. The stack can outgrow its first 16, because CreateSpecial makes another when it
    /// is empty.
    /// </summary>
    private readonly Stack<SpecialLanding> spareSpecialLandings = new(PreparedLandings);

    /// <summary>
    /// Odd rows start 66 further left than even ones, half of intervalX, so neighbouring rows
    /// interlock like bricks. Even rows span −462 to 462 (−462 + 7 × 132), odd rows −528 to 396.
    /// </summary>
    public readonly float evenRowStartX = -462f;
    public readonly float oddRowStartX = -528f;
    public readonly float colStartY = 453f;
    public readonly float intervalX = 132f;
    public readonly float intervalY = 171f;

    /// <summary>
    /// Holds at most one block per cell index. GetRewardWithIndex cannot find a block that is
    /// missing here, so such a block would be neither replaced by a new one nor returned to its
    /// pool by DestroyReward.
    /// </summary>
    public readonly Dictionary<int, RewardControllerBase> CacheReward = new();

    /// <summary>False until the field's <c>Init</c> has laid out the board; the board's clearing sets it back.</summary>
    public bool initCompleted;

    /// <summary>
    /// Scratch lists of GetCanRewardListIndex, in falling order of preference and cleared on each
    /// call, so their contents last only until the next one. Room for 56 entries covers the whole
    /// board without regrowth.
    /// </summary>
    public readonly List<int> list1 = new(56);
    public readonly List<int> list2 = new(56);
    public readonly List<int> list3 = new(56);
    public readonly List<int> list4 = new(56);

    public GameObject? itemParent;

    /// <summary>
    /// One name per cell, built once so that placing a block makes no new string: coin_26 is the
    /// coin on row 3, column 2.
    /// </summary>
    private static readonly string[] CoinNames = IndexNames("coin_");
    private static readonly string[] TokenNames = IndexNames("token_");
    private static readonly string[] ObstacleNames = IndexNames("obstacle_");
    private static readonly string[] BagSuperNames = IndexNames("bag_super_");
    private static readonly string[,] AnchorNames = BuildAnchorNames();

    public BoardGrid(GameCanvasController field)
        : base(field)
    {
        // A new int array is all zeros, so without this copy the board would have no walls and no
        // −2 cells until the first full reset.
        ResetItemsData(-1);
    }

    internal override void Bind()
    {
        // Landings for the flights a busy board has in the air at once, made before play needs them.
        for (var i = 0; i < PreparedLandings; i++)
        {
            spareSpecialLandings.Push(new SpecialLanding(this));
        }

        itemParent = Find("item_parent");
    }

    // ---- grid ----

    /// <summary>Local position of the cell at row <paramref name="x"/>, column <paramref name="y"/>.</summary>
    public Vector2 GetVector2WithXY(int x, int y)
    {
        // The parameter x is a row and so drives the vertical position. Cell (3, 2) lies in an odd
        // row: −528 + 132 × 2 = −264 across and 453 − 171 × 3 = −60 up.
        var startX = x % 2 == 0 ? evenRowStartX : oddRowStartX;
        return new Vector2(startX + (intervalX * y), colStartY - (intervalY * x));
    }

    public int GetIndexWithXY(int x, int y) => (COL * x) + y;

    /// <summary>
    /// Reverses GetIndexWithXY: 26 gives row 3, column 2, and 8 × 3 + 2 is 26 again. It checks no
    /// range, so the creation methods call it only after GetAnchor has accepted the index.
    /// </summary>
    public ItemPos ConvertIndexToPos(int index) => new(index / 8, index % 8);

    public int GetOriginalItemIndexValue(int index)
    {
        var (row, column) = Cell(index);
        return InGrid(row, column) ? mOriginalItemsArray[row, column] : RewardTag.WALL;
    }

    public void SetItemsDataWithIndex(int index, int tag)
    {
        // Rounding down sends −1 to row −1, column 7, and 56 goes to row 7, column 0. Both fail
        // InGrid, so an index off the grid is ignored without a message.
        var row = (int)Math.Floor(index / (double)COL);
        var column = index - (COL * row);
        if (InGrid(row, column))
        {
            mItemsArray[row, column] = tag;
        }
    }

    /// <summary>-1 puts the whole mask back into the tag grid; any other index only that cell.</summary>
    public void ResetItemsData(int index)
    {
        if (index == -1)
        {
            // Array.Copy treats both two-dimensional arrays as one run of 56 values, which keeps
            // cells in place because the two have the same shape.
            Array.Copy(mOriginalItemsArray, mItemsArray, mOriginalItemsArray.Length);
            return;
        }

        var (row, column) = Cell(index);
        if (InGrid(row, column))
        {
            mItemsArray[row, column] = mOriginalItemsArray[row, column];
        }
    }

    /// <summary>The tag the grid holds for a cell now; a wall for an index off the grid.</summary>
    public int GetItemsData(int index)
    {
        var (row, column) = Cell(index);
        return InGrid(row, column) ? mItemsArray[row, column] : RewardTag.WALL;
    }

    public List<int> GetIndexListWithTag(int[] tags)
    {
        var list = new List<int>();
        GetIndexListWithTag(ref list, tags);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> with the cells holding one of <paramref name="tags"/>, row by row.</summary>
    public void GetIndexListWithTag(ref List<int> list, int[] tags)
    {
        // A null list is replaced and a used one emptied, so a caller can keep one list for
        // repeated searches.
        list ??= new List<int>();
        if (list.Count > 0)
        {
            list.Clear();
        }

        for (var row = 0; row < ROW; row++)
        {
            for (var column = 0; column < COL; column++)
            {
                if (Array.IndexOf(tags, mItemsArray[row, column]) >= 0)
                {
                    list.Add(GetIndexWithXY(row, column));
                }
            }
        }
    }

    public int GetItemCountWithTag(int tag)
    {
        var count = 0;
        for (var row = 0; row < ROW; row++)
        {
            for (var column = 0; column < COL; column++)
            {
                if (mItemsArray[row, column] == tag)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The live block standing on the cell, or null.</summary>
    public RewardControllerBase? GetRewardWithIndex(int index)
    {
        // Compares the block's own index instead of looking up the key, because an entry can
        // outlive its block's stay on the cell: the block may be destroyed or seated elsewhere by
        // then.
        foreach (var block in CacheReward.Values)
        {
            if (!block.IsDestroyed && block.index == index)
            {
                return block;
            }
        }

        return null;
    }

    /// <summary>The anchor of a cell, or null for an index off the grid or before the anchors exist.</summary>
    public GameObject? GetAnchor(int index)
    {
        var (row, column) = Cell(index);
        return InGrid(row, column) ? items[row, column] : null;
    }

    /// <summary>
    /// The same elements in random order: each is inserted, in turn, at a position drawn from the current length
    /// of the new list (so the first element always ends last).
    /// </summary>
    public List<T> RandomSortList<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var item in list)
        {
            // The upper bound is left out of the draw, so nothing is appended after the first
            // element: A, B, C grows as A, then B A, then C B A or B C A.
            var at = result.Count < 2 ? 0 : mRandom.Range(0, result.Count);
            result.Insert(at, item);
        }

        return result;
    }

    // ---- building and clearing ----

    private const int AnchorChildren = 24;

    public void InitRewardParents()
    {
        // The anchors are made together, so cell (0, 0) alone tells whether they exist. While it
        // lives a second call does nothing; once it is destroyed the whole set is built anew.
        if (items[0, 0] is { IsDestroyed: false })
        {
            return;
        }

        // Falls back to this area's own GameObject when itemParent is null.
        var parent = itemParent ?? GameObject;
        for (var row = 0; row < ROW; row++)
        {
            for (var column = 0; column < COL; column++)
            {
                var anchor = new GameObject(AnchorNames[row, column], parent)
                {
                    LocalScale = Vector3.One,
                    LocalPosition = ToVector3(GetVector2WithXY(row, column)),
                };
                // A busy cell holds its block and a few ripples, tips and bursts at once (14 seen at full load).
                anchor.ReserveChildren(AnchorChildren);
                items[row, column] = anchor;
            }
        }
    }

    /// <summary>Places a block for every cell the state machine holds, without effects and without reporting.</summary>
    public void InitRewards()
    {
        var machine = PlayerManager.Shared().mStateMachine;
        if (machine == null)
        {
            Debuger.LogWarning(">>>>>没有状态机，无法初始化奖励区");
            return;
        }

        for (var i = 0; i < 56; i++)
        {
            var row = i / 8;
            var column = i % 8;
            // A missing point or a type outside 1 to 10 leaves the cell with its mask value.
            if (machine.GetGamePointAt(row, column) is not { } point || point.type < 1 || point.type > 10)
            {
                continue;
            }

            var index = (COL * row) + column;
            var hp = point.hp;
            // The last argument is false in each call because these blocks come from the state
            // machine, which must not be filled with them again. The zero vector only fills the
            // place of a flight's start, unused when isAni is false.
            switch (point.type)
            {
                case RewardTag.COIN: CreateCoin(index, false, hp, false); break;
                case RewardTag.TOKEN: CreateToken(index, false, hp, false); break;
                case RewardTag.OBSTACLE: CreateObstacle(index, false); break;
                case RewardTag.BAGTOKNE: CreateBagToken(index, hp, false, Vector3.Zero, false, false); break;
                case RewardTag.BAGCOIN: CreateBagCoin(index, hp, false, Vector3.Zero, false, false); break;
                case RewardTag.POPCOIN: CreatePopCoin(index, hp, false, Vector3.Zero, false, false); break;
                case RewardTag.SMALLBOMB: CreateSmallBomb(index, hp, false, Vector3.Zero, false, false); break;
                case RewardTag.SPLITBALL: CreateSplitBall(index, hp, false, Vector3.Zero, false, false); break;
                case RewardTag.THORNBALL: CreateThornBall(index, hp, false, Vector3.Zero, false, false); break;
                case RewardTag.BAGSUPER: CreateBagSuper(index, hp, false); break;
            }
        }
    }

    /// <summary>Empties the board before a new login builds it again; the anchors stay.</summary>
    public void ClearAllReward()
    {
        initCompleted = false;
        ResetItemsData(-1);
        var data = PlayerManager.Shared().mPlayerData;
        // The blocks are destroyed below without going through DestroyReward, which would have
        // lowered these counters one by one, so they have to be set to zero here.
        data.mBagTokenCount = 0;
        data.mBagCoinCount = 0;
        data.mPopCoinCount = 0;
        data.mSmallBombCount = 0;
        data.mSplitBallCount = 0;
        data.mThornBallCount = 0;
        data.mBagSuperCount = 0;
        CacheReward.Clear();
        for (var row = 0; row < ROW; row++)
        {
            for (var column = 0; column < COL; column++)
            {
                var anchor = items[row, column];
                if (anchor == null || anchor.IsDestroyed)
                {
                    continue;
                }

                // Whatever hangs from the anchor goes, effects as well as blocks, and the blocks
                // are destroyed here instead of returned to a pool.
                for (var c = 0; c < anchor.ChildCount; c++)
                {
                    anchor.GetChild(c).Destroy();
                }
            }
        }
    }

    // ---- creation ----

    public void CreateCoin(int index, bool showAni, int hp, bool bSync) =>
        CreateBase(index, showAni, hp, bSync, RewardTag.COIN);

    public void CreateToken(int index, bool showAni, int hp, bool bSync) =>
        CreateBase(index, showAni, hp, bSync, RewardTag.TOKEN);

    public void CreateObstacle(int index, bool bSync) =>
        CreateBase(index, false, 0, bSync, RewardTag.OBSTACLE);

    private void CreateBase(int index, bool showAni, int hp, bool bSync, int tag)
    {
        // This guard also acts: it removes a base block from the cell, which resets the cell's
        // tag, so it must run before the new tag is written. If a special stands there it returns
        // false and nothing changes.
        if (!IsCanCreateBaseReward(index))
        {
            return;
        }

        var anchor = GetAnchor(index);
        if (anchor == null)
        {
            Debuger.LogWarning($">>>>>没有格子锚点: {index}");
            return;
        }

        // The tag picks the pool, the log message and the name table together. Whatever is neither
        // coin nor token is built as an obstacle.
        var (pool, failure, names) = tag switch
        {
            RewardTag.COIN => (PoolId.Coin, "从对象池获取美金颗粒失败", CoinNames),
            RewardTag.TOKEN => (PoolId.Token, "从对象池获取筹码颗粒失败", TokenNames),
            _ => (PoolId.Obstacle, "从对象池获取石头颗粒失败", ObstacleNames),
        };
        var obj = PoolExtension.GetPool(pool, true);
        var block = obj?.GetComponent<RewardControllerBase>();
        if (obj == null || block == null)
        {
            Debuger.LogError(failure);
            return;
        }

        var pos = ConvertIndexToPos(index);
        // Reached only with a pooled object in hand, so the machine is not told of a block that
        // the board failed to make.
        if (bSync)
        {
            PlayerManager.Shared().mStateMachine?.FillAt(pos.x, pos.y, tag);
        }

        SetItemsDataWithIndex(index, tag);
        // The index must lie in 0 to 55 here, since GetAnchor returned an anchor for it.
        obj.Name = names[index];
        Seat(obj, anchor, 1f);
        block.index = index;
        block.reward_tag = tag;
        // Hit points are not set for an obstacle; the 0 from CreateObstacle only fills the
        // argument.
        if (tag != RewardTag.OBSTACLE)
        {
            block.SetHp(hp);
        }

        if (showAni)
        {
            Feedback.PlayCoinCreateAnimation(Vector2.Zero, anchor);
        }

        Cache(index, block);
    }

    public void CreateBagToken(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        CreateSpecial(RewardTag.BAGTOKNE, index, hp, isAni, start, bParty, bSync);

    public void CreateBagCoin(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        CreateSpecial(RewardTag.BAGCOIN, index, hp, isAni, start, bParty, bSync);

    public void CreatePopCoin(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        CreateSpecial(RewardTag.POPCOIN, index, hp, isAni, start, bParty, bSync);

    public void CreateSmallBomb(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        CreateSpecial(RewardTag.SMALLBOMB, index, hp, isAni, start, bParty, bSync);

    public void CreateSplitBall(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        CreateSpecial(RewardTag.SPLITBALL, index, hp, isAni, start, bParty, bSync);

    public void CreateThornBall(int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync) =>
        CreateSpecial(RewardTag.THORNBALL, index, hp, isAni, start, bParty, bSync);

    /// <summary>The super bag: never flies in and has no party form.</summary>
    public void CreateBagSuper(int index, int hp, bool bSync)
    {
        // Called for its effect, the removal of the block on the cell; the result is true in
        // either case. It has to come before the new tag and counter are written, because removal
        // resets the one and may lower the other.
        IsCanCreateSpecialReward(index);
        var anchor = GetAnchor(index);
        if (anchor == null)
        {
            Debuger.LogWarning($">>>>>没有格子锚点: {index}");
            return;
        }

        var obj = PoolExtension.GetPool(PoolId.BagSuper, true);
        var block = obj?.GetComponent<RewardControllerBase>();
        if (obj == null || block == null)
        {
            Debuger.LogError("从对象池获取超级福袋失败");
            return;
        }

        var pos = ConvertIndexToPos(index);
        if (bSync)
        {
            PlayerManager.Shared().mStateMachine?.FillAt(pos.x, pos.y, RewardTag.BAGSUPER);
        }

        SetItemsDataWithIndex(index, RewardTag.BAGSUPER);
        ChangeSpecialCount(RewardTag.BAGSUPER, 1);
        obj.Name = BagSuperNames[index];
        Seat(obj, anchor, 1f);
        block.index = index;
        block.reward_tag = RewardTag.BAGSUPER;
        block.SetHp(hp);
        Cache(index, block);
        Feedback.PlayFloatWordEffect("effect_superbag", Vector2.Zero, anchor);
    }

    private void CreateSpecial(int tag, int index, int hp, bool isAni, Vector3 start, bool bParty, bool bSync)
    {
        var anchor = GetAnchor(index);
        if (anchor == null)
        {
            Debuger.LogWarning($">>>>>没有格子锚点: {index}");
            return;
        }

        if (!isAni)
        {
            PlaceSpecial(tag, index, hp, bParty, bSync);
            return;
        }

        // Nothing is written to the tag grid, the cache or the counters until the flight lands.
        // Until then the cell still shows what it held before, and the candidate search can pick
        // it again.
        var kind = SpecialKinds.Of(tag);
        var landing = spareSpecialLandings.Count > 0 ? spareSpecialLandings.Pop() : new SpecialLanding(this);
        landing.Set(tag, index, hp, bParty, bSync);
        Feedback.PlayRewardMoveAnimation(kind.Pool, start, anchor, landing.Run, 1000f, kind.Scale);
    }

    // A special block's arrival after its flight, reused so that a flight makes no closure. One whose flight
    // never lands is simply not reused.
    private sealed class SpecialLanding
    {
        public readonly Action Run;
        private readonly BoardGrid field;
        private int tag;
        private int index;
        private int hp;
        private bool party;
        private bool sync;

        public SpecialLanding(BoardGrid field)
        {
            this.field = field;
            Run = Land;
        }

        public void Set(int tag, int index, int hp, bool party, bool sync) =>
            (this.tag, this.index, this.hp, this.party, this.sync) = (tag, index, hp, party, sync);

        private void Land()
        {
            // The values are copied out before the landing goes back on the stack. If PlaceSpecial
            // leads to another flight, that flight may pop this same object and call Set on it,
            // which must not change the block being placed.
            var (t, i, h, p, s) = (tag, index, hp, party, sync);
            field.spareSpecialLandings.Push(this);
            field.PlaceSpecial(t, i, h, p, s);
        }
    }

    private void PlaceSpecial(int tag, int index, int hp, bool bParty, bool bSync)
    {
        var anchor = GetAnchor(index);
        // Checked again here because the anchor may have been destroyed while the block was in the
        // air.
        if (anchor == null || anchor.IsDestroyed)
        {
            return;
        }

        IsCanCreateSpecialReward(index);
        var kind = SpecialKinds.Of(tag);
        // Taken before anything is reported, so that an empty pool never leaves the server a block nobody sees.
        var obj = PoolExtension.GetPool(kind.Pool, true);
        var block = obj?.GetComponent<RewardControllerBase>();
        if (obj == null || block == null)
        {
            Debuger.LogError($">>>>>从对象池获取特殊奖励失败: {kind.Name}");
            return;
        }

        var pos = ConvertIndexToPos(index);
        var machine = PlayerManager.Shared().mStateMachine;
        // Party blocks have their own call on the machine. With no machine the block is still
        // placed, only unreported.
        if (bSync && machine != null)
        {
            if (bParty)
            {
                machine.FillAtPartyTime(pos.x, pos.y, tag);
            }
            else
            {
                machine.FillAt(pos.x, pos.y, tag);
            }
        }

        SetItemsDataWithIndex(index, tag);
        ChangeSpecialCount(tag, 1);
        obj.Name = kind.Name;
        if (tag == RewardTag.POPCOIN && obj.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        Seat(obj, anchor, kind.Scale);
        // DestroyReward later reads index and tag from the block to find its pool and its counter,
        // so a pooled object must not keep the values of its last use.
        block.index = index;
        block.reward_tag = tag;
        block.SetHp(hp);
        Cache(index, block);
        if (kind.Word != null)
        {
            Feedback.PlayFloatWordEffect(kind.Word, Vector2.Zero, anchor);
        }
    }

    // ---- guards and candidates ----

    /// <summary>True when a base block may stand on the cell; whatever base block stood there is removed.</summary>
    public bool IsCanCreateBaseReward(int index)
    {
        var block = GetRewardWithIndex(index);
        if (block == null)
        {
            return true;
        }

        // The range test relies on the special tags being contiguous. A new special tag outside
        // this range would let a coin, token or obstacle replace its block.
        if (block.reward_tag >= RewardTag.BAGTOKNE && block.reward_tag <= RewardTag.BAGSUPER)
        {
            return false;
        }

        RemoveBlock(block);
        return true;
    }

    /// <summary>A special block may stand anywhere: whatever stood on the cell is removed.</summary>
    public bool IsCanCreateSpecialReward(int index)
    {
        var block = GetRewardWithIndex(index);
        if (block != null)
        {
            RemoveBlock(block);
        }

        return true;
    }

    /// <summary>Where a special block of kind <paramref name="reward"/> may appear; -1 when no cell qualifies.</summary>
    public int GetCanRewardListIndex(int reward, bool is_party)
    {
        list1.Clear();
        list2.Clear();
        list3.Clear();
        list4.Clear();
        for (var row = 0; row < ROW; row++)
        {
            for (var column = 0; column < COL; column++)
            {
                var tag = mItemsArray[row, column];
                var index = GetIndexWithXY(row, column);
                // At party time the kind and its row limits play no part. Empty cells come first;
                // failing those, a cell with a block other than a super bag will do, even one
                // holding another special.
                if (is_party)
                {
                    if (tag == RewardTag.WALL || tag == RewardTag.BAGSUPER)
                    {
                        continue;
                    }

                    (tag is RewardTag.NONE or RewardTag.NOOBSTACLE ? list1 : list2).Add(index);
                    continue;
                }

                // For a small bomb, row 1, column 1 has mask −2 and is refused, while row 1,
                // column 2 has 0 and passes. A split ball passes in rows 0 to 2 only.
                if (!RowAllows(reward, row, column, mOriginalItemsArray[row, column]))
                {
                    continue;
                }

                // Specials and walls match no case, so outside party time a new special does not
                // push out one already standing.
                switch (tag)
                {
                    case RewardTag.NONE or RewardTag.NOOBSTACLE: list1.Add(index); break;
                    case RewardTag.OBSTACLE: list2.Add(index); break;
                    case RewardTag.TOKEN: list3.Add(index); break;
                    case RewardTag.COIN: list4.Add(index); break;
                }
            }
        }

        // The first list that is not empty wins outright. With cells 2 and 10 empty and an
        // obstacle on 11, a split ball goes to 2 or 10 and never to 11. Coins are given up last.
        var pick = list1.Count > 0 ? list1 : list2.Count > 0 ? list2 : list3.Count > 0 ? list3 : list4;
        return pick.Count == 0 ? -1 : pick[mRandom.Range(0, pick.Count)];
    }

    // The small bomb's rule reads the board mask: a −2 cell holding a block no longer shows −2 in the tag grid.
    private static bool RowAllows(int reward, int row, int column, int mask) => reward switch
    {
        RewardTag.BAGTOKNE or RewardTag.BAGCOIN => row >= 2,
        RewardTag.POPCOIN or RewardTag.BAGSUPER => true,
        RewardTag.SMALLBOMB => row >= 1 && row <= 5 && column >= 1 && column <= 6 && mask != RewardTag.NOOBSTACLE,
        RewardTag.SPLITBALL => row <= 2,
        RewardTag.THORNBALL => row <= 1,
        _ => false,
    };

    // ---- removal ----

    /// <summary>Returns the live block of the cell to its pool; false when the field holds no such block.</summary>
    public bool DestroyReward(int index)
    {
        if (CacheReward.Count == 0)
        {
            return false;
        }

        var block = GetRewardWithIndex(index);
        if (block == null)
        {
            return false;
        }

        // The block's tag decides its way out. With no pool for the tag the object is destroyed
        // and no counter moves; otherwise the counter drops by one, if the tag has one, and the
        // object is returned.
        var pool = SpecialKinds.PoolOfTag(block.reward_tag);
        if (pool == PoolId.None)
        {
            block.GameObject.Destroy();
        }
        else
        {
            ChangeSpecialCount(block.reward_tag, -1);
            PoolExtension.SetPool(pool, block.GameObject);
        }

        // Removing the entry and resetting the tag belong together, or the cell would look taken
        // with no block on it. There is no call to the state machine here, so a caller has to do
        // any reporting itself.
        CacheReward.Remove(index);
        ResetItemsData(index);
        return true;
    }

    /// <summary>Moves a special counter of the player record; base tags have none.</summary>
    public static void ChangeSpecialCount(int tag, int delta)
    {
        // Creation adds 1 and DestroyReward takes 1 off, so a special still in flight is not
        // counted. A base tag matches no case, which lets DestroyReward call this without checking
        // the tag first.
        var data = PlayerManager.Shared().mPlayerData;
        switch (tag)
        {
            case RewardTag.BAGTOKNE: data.mBagTokenCount += delta; break;
            case RewardTag.BAGCOIN: data.mBagCoinCount += delta; break;
            case RewardTag.POPCOIN: data.mPopCoinCount += delta; break;
            case RewardTag.SMALLBOMB: data.mSmallBombCount += delta; break;
            case RewardTag.SPLITBALL: data.mSplitBallCount += delta; break;
            case RewardTag.THORNBALL: data.mThornBallCount += delta; break;
            case RewardTag.BAGSUPER: data.mBagSuperCount += delta; break;
        }
    }

    private void RemoveBlock(RewardControllerBase block)
    {
        // DestroyReward looks the block up again by its index. If it finds none, the object is
        // destroyed outright so that it cannot stay on the cell.
        if (!DestroyReward(block.index))
        {
            block.GameObject.Destroy();
        }
    }

    private void Cache(int index, RewardControllerBase block)
    {
        // An entry whose block was destroyed behind the field's back must not keep the new block out.
        if (!CacheReward.TryGetValue(index, out var old) || old.IsDestroyed || old.index != index || old == block ||
            !ReferenceEquals(old.GameObject.Parent, GetAnchor(index)))
        {
            // Suppose the block cached under 5 was pooled and reused on cell 9: its index no
            // longer matches, so the new block takes entry 5. Only another live block still seated
            // under this cell's anchor keeps its entry.
            CacheReward[index] = block;
        }
    }

    private static void Seat(GameObject obj, GameObject anchor, float scale)
    {
        // The parent comes first, so that the local values below count from the new anchor. They
        // overwrite whatever a pooled object kept from its last place.
        obj.SetParent(anchor);
        obj.LocalScale = new Vector3(scale, scale, scale);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalRotation = 0f;
    }

    /// <summary>
    /// A negative index becomes (−1, −1) and 56 becomes (7, 0). Both fail InGrid, so methods that
    /// pair the two calls accept any index.
    /// </summary>
    private (int Row, int Column) Cell(int index) => index < 0 ? (-1, -1) : (index / COL, index % COL);

    private bool InGrid(int row, int column) => row >= 0 && row < ROW && column >= 0 && column < COL;

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);

    private static string[] IndexNames(string prefix)
    {
        var names = new string[56];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = prefix + i;
        }

        return names;
    }

    private static string[,] BuildAnchorNames()
    {
        // ROW and COL are instance fields and out of reach of a static method, hence the literal
        // sizes.
        var names = new string[7, 8];
        for (var row = 0; row < 7; row++)
        {
            for (var column = 0; column < 8; column++)
            {
                names[row, column] = "reward_" + row + "_" + column;
            }
        }

        return names;
    }
}
