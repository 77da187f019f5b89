/*
 * Builds boards through GridField, then checks the canvas's cells, anchors, block objects, special
 * counters and the changes booked in the state machine against each other. GridField only prepares
 * the state machine and scene, so each test calls Canvas.Init to place the blocks before it
 * creates, replaces or removes any. The Kinds table drives the full-board tests: FieldOfEveryKind
 * turns it into a board and AssertBoardOfEveryKind compares all 56 cells with it, both after a
 * first build and after a rebuild.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Grid;

/// <summary>Building the board from the state machine, clearing it, and the creation guards.</summary>
[Collection(SingletonCollection.Name)]
public sealed class BoardBuildTests
{
    // One cell of every kind: scene index, cell code, tag, hit points, object name.
    private static readonly (int Index, int Code, int Tag, float Hp, string Name)[] Kinds =
    [
        (2, 6, RewardTag.COIN, 1, "coin_2"),
        (3, 3, RewardTag.TOKEN, 3, "token_3"),
        (9, 7, RewardTag.OBSTACLE, 0, "obstacle_9"),
        (18, 55, RewardTag.BAGTOKNE, 4, "bag_token"),
        (19, 70, RewardTag.BAGCOIN, 5, "bag_coin"),
        (26, 58, RewardTag.POPCOIN, 2, "pop_coin"),
        (27, 51, RewardTag.SMALLBOMB, 3, "small_bomb"),
        (10, 62, RewardTag.SPLITBALL, 2, "ball_split"),
        (11, 60, RewardTag.THORNBALL, 1, "ball_thorn"),
        (45, 71, RewardTag.BAGSUPER, 1, "bag_super_45"),
    ];

    private static GridField FieldOfEveryKind() => new(Kinds.Select(k => (k.Index, k.Code)).ToArray());

    /// <summary>
    /// Expects a board that was just initialised and has had a frame step. It checks the empty
    /// cells too, so a stray block fails as surely as a missing one.
    /// </summary>
    private static void AssertBoardOfEveryKind(GridField f)
    {
        var canvas = f.Canvas;
        for (var index = 0; index < 56; index++)
        {
            var pos = canvas.ConvertIndexToPos(index);
            var anchor = canvas.items[pos.x, pos.y]!;
            var at = canvas.GetVector2WithXY(pos.x, pos.y);
            Assert.Equal(new Vector3(at.X, at.Y, 0f), anchor.LocalPosition);
            // Floating words may stand on a cell beside its block.
            var live = anchor.Children.Where(c => !c.IsDestroyed && c.GetComponent<RewardControllerBase>() != null).ToList();
            // A cell missing from the table yields the default tuple, whose Name is null, and that
            // marks it as a cell without a block.
            var kind = Kinds.FirstOrDefault(k => k.Index == index);
            if (kind.Name == null)
            {
                Assert.Empty(live);
                // An empty cell keeps its mask value, which may be a wall or a no-obstacle tag and
                // not just NONE.
                Assert.Equal(canvas.GetOriginalItemIndexValue(index), canvas.GetItemsData(index));
                continue;
            }

            var block = Assert.Single(live);
            Assert.Equal(kind.Name, block.Name);
            // The block has no offset of its own, so its place on the board comes entirely from
            // the anchor.
            Assert.Equal(Vector3.Zero, block.LocalPosition);
            var reward = block.GetComponent<RewardControllerBase>()!;
            Assert.Same(reward, canvas.GetRewardWithIndex(index));
            Assert.Equal((index, kind.Tag), (reward.index, reward.reward_tag));
            Assert.Equal(kind.Tag, canvas.GetItemsData(index));
            // The table's 0 for a stone is only a filler, and its hit points are not compared.
            if (kind.Tag != RewardTag.OBSTACLE)
            {
                Assert.Equal(kind.Hp, reward.GetHp());
            }
        }

        var data = f.Player.mPlayerData;
        Assert.Equal([1, 1, 1, 1, 1, 1, 1], SpecialCounts(data));
        Assert.Empty(f.Records);
    }

    /// <summary>
    /// Coins, chips and stones have no counter here, so the ten kinds of the table give seven ones.
    /// </summary>
    private static int[] SpecialCounts(PlayerData d) =>
        [d.mBagTokenCount, d.mBagCoinCount, d.mPopCoinCount, d.mSmallBombCount, d.mSplitBallCount, d.mThornBallCount, d.mBagSuperCount];

    [Fact]
    public void Init_places_every_kind_at_its_anchor_and_books_nothing()
    {
        using var f = FieldOfEveryKind();
        f.Canvas.Init();
        GameLoop.Step(1.0 / 60);

        Assert.True(f.Canvas.initCompleted);
        Assert.Equal(56, f.Canvas.itemParent!.ChildCount);
        AssertBoardOfEveryKind(f);
    }

    [Fact]
    public void Clearing_empties_board_and_counters_and_a_second_init_rebuilds_on_the_same_anchors()
    {
        using var f = FieldOfEveryKind();
        f.Canvas.Init();
        // The two-dimensional array is flattened row by row into a copy, which still holds the
        // first anchors when the second Init has run.
        var anchors = f.Canvas.items.Cast<GameObject>().ToArray();

        f.Canvas.ClearAllReward();
        GameLoop.Step(1.0 / 60);
        Assert.False(f.Canvas.initCompleted);
        Assert.Equal(f.Canvas.mOriginalItemsArray, f.Canvas.mItemsArray);
        Assert.Empty(f.Canvas.CacheReward);
        Assert.All(SpecialCounts(f.Player.mPlayerData), c => Assert.Equal(0, c));
        // Clearing empties the anchors but keeps them, and the second Init has to use them again:
        // 56 children under itemParent, not 112.
        Assert.All(anchors, a => Assert.Equal(0, a.ChildCount));

        f.Canvas.Init();
        GameLoop.Step(1.0 / 60);
        Assert.Equal(anchors, f.Canvas.items.Cast<GameObject>());
        Assert.Equal(56, f.Canvas.itemParent!.ChildCount);
        AssertBoardOfEveryKind(f);
    }

    [Fact]
    public void A_base_block_never_replaces_a_special_and_replaces_another_base_block()
    {
        using var f = new GridField((27, 51), (20, 6));
        f.Canvas.Init();

        // The refused coin must leave both the tag and the object alone, and it books nothing: the
        // record check at the end lists only the chip block.
        f.Canvas.CreateCoin(27, true, 1, true);
        Assert.Equal(RewardTag.SMALLBOMB, f.Canvas.GetItemsData(27));
        Assert.Equal("small_bomb", f.Block(27)!.GameObject.Name);

        // Fetched before the replacement, because Block(20) returns the new chip block afterwards.
        var coin = f.Block(20)!.GameObject;
        f.Canvas.CreateToken(20, false, 5, true);
        Assert.Equal(RewardTag.TOKEN, f.Canvas.GetItemsData(20));
        Assert.Equal("token_20", f.Block(20)!.GameObject.Name);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(PoolManager.Shared().GameObject, coin.Parent);
        // A fill is written as '2', the cell's letter and the cell code plus 48 as a character, so
        // code 5 becomes '5'.
        Assert.Equal(["2" + Letter(f, 20) + (char)(5 + 48)], f.Records);
    }

    [Fact]
    public void A_special_on_a_money_block_returns_the_block_to_its_pool_then_reports_the_fill()
    {
        using var f = new GridField((20, 6));
        f.Canvas.Init();
        var coin = f.Block(20)!.GameObject;
        // The shared pool may already hold idle coins, so the test measures the change and not the
        // total.
        var idle = PoolManager.Shared().IdleCount(PoolId.Coin);

        f.Canvas.CreateBagCoin(20, 5, false, Vector3.Zero, false, true);

        Assert.Equal(idle + 1, PoolManager.Shared().IdleCount(PoolId.Coin));
        Assert.False(coin.ActiveSelf);
        Assert.Equal(RewardTag.BAGCOIN, f.Canvas.GetItemsData(20));
        Assert.Equal(1, f.Player.mPlayerData.mBagCoinCount);
        // Code 70 is written as 'v', since 70 + 48 = 118. The state machine's own stage array
        // holds the plain 70.
        Assert.Equal(["2" + Letter(f, 20) + (char)(70 + 48)], f.Records);
        Assert.Equal(70, f.Machine.mDesktopStage[f.Machine.SceneIndexToServerIndex(20)]);

        Assert.True(f.Canvas.DestroyReward(20));
        // The second call finds nothing and returns false, and the counter stays at 0 without
        // going down to −1.
        Assert.False(f.Canvas.DestroyReward(20));
        Assert.Equal(0, f.Player.mPlayerData.mBagCoinCount);
        Assert.Equal(RewardTag.NONE, f.Canvas.GetItemsData(20));
    }

    [Fact]
    public void A_block_destroyed_behind_the_fields_back_does_not_keep_the_next_one_out_of_the_cache()
    {
        using var f = new GridField((20, 6));
        f.Canvas.Init();
        // Destroying the object directly bypasses DestroyReward, the canvas's own way of removing
        // a block.
        f.Block(20)!.GameObject.Destroy();
        GameLoop.Step(1.0 / 60);

        f.Canvas.CreateCoin(20, false, 1, false);

        var block = f.Block(20);
        Assert.NotNull(block);
        // True only if the new block was registered for the cell, so a stale entry for the old one
        // would show here.
        Assert.True(f.Canvas.DestroyReward(20));
    }

    /// <summary>
    /// Records name cells by server index, so the scene index is converted before the letter is
    /// taken.
    /// </summary>
    private static char Letter(GridField f, int index) => Lumbo.Game.State.StateMachine.IndexToChar(f.Machine.SceneIndexToServerIndex(index));
}
