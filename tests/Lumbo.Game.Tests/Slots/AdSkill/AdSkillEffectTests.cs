/*
 * Applies each skill straight to the play field, without the bar, and checks what it does to
 * cells, springs, the pot, balls or the slot machine. The letters given to AdSkillField form the
 * queue, and Use begins the first one and lets AdSkillController act on it. A test that uses two
 * skills must call SkillEnd between them. Effects lasting 60 seconds are checked at 59.5 and again
 * at 60.5 seconds, on both sides of their end.
 */
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.AdSkill;

public sealed class AdSkillEffectTests : SceneStaticsTest
{
    /// <summary>
    /// These are codes of the server's board text, used only to set a board up. Cells read back
    /// from the canvas are compared with RewardTag values instead.
    /// </summary>
    private const int Coin = 6;
    private const int Chip = 5;
    private const int Obstacle = 7;

    // Two obstacles, a money block and a chip block; everything else is empty.
    private static readonly (int, int)[] Board = [(10, Obstacle), (11, Obstacle), (12, Coin), (13, Chip)];

    /// <summary>Begins the skill at the head of the queue, as the video does, and applies it.</summary>
    private static void Use(AdSkillField f)
    {
        // Beginning comes first because it makes the head of the queue the current skill, which
        // the next call then applies.
        f.Machine.SkillBegin();
        f.Skills.UseADSkill();
    }

    /// <summary>
    /// Reads the field's cell data, not the block objects, over indexes 0 to 55. A test that cares
    /// about both also checks the field's Blocks count.
    /// </summary>
    private static int CountTag(GameCanvasController field, int tag)
    {
        var n = 0;
        for (var i = 0; i < 56; i++)
        {
            if (field.GetItemsData(i) == tag)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void Fill_turns_every_cell_that_is_not_money_into_money_or_chips_in_one_draw()
    {
        using var f = new AdSkillField("c", null, Board);
        Use(f);

        Assert.Equal(0, CountTag(f.Canvas, RewardTag.NONE) + CountTag(f.Canvas, RewardTag.NOOBSTACLE) + CountTag(f.Canvas, RewardTag.OBSTACLE));
        // One draw for all: apart from the blocks that stood already, every cell took the same kind.
        var coins = CountTag(f.Canvas, RewardTag.COIN);
        // The board starts with one money and one chip block. A money draw ends with 48 and 1, a
        // chip draw with 1 and 48, so one count must stay at 1; separate draws per cell would
        // raise both. The other 7 of the 56 indexes hold neither kind.
        var chips = CountTag(f.Canvas, RewardTag.TOKEN);
        Assert.True(coins == 1 || chips == 1, $"coins {coins}, chips {chips}");
        Assert.Equal(49, coins + chips);
    }

    [Fact]
    public void No_obstacles_turns_them_into_full_chip_blocks_and_keeps_them_away_for_60_seconds()
    {
        using var f = new AdSkillField("g", null, Board);
        Use(f);

        Assert.Equal(0, CountTag(f.Canvas, RewardTag.OBSTACLE));
        // The two obstacles plus the chip block that already stood there.
        Assert.Equal(3, CountTag(f.Canvas, RewardTag.TOKEN));
        // While this flag is false, obstacles are kept from coming back. It must turn true again
        // by itself when the 60 seconds are over.
        Assert.False(f.Canvas.mRecoverObstacles);
        AdSkillField.Run(59.5);
        Assert.False(f.Canvas.mRecoverObstacles);
        AdSkillField.Run(1.0);
        Assert.True(f.Canvas.mRecoverObstacles);
    }

    [Fact]
    public void Bomb_kills_every_block_on_the_board_half_a_second_later()
    {
        using var f = new AdSkillField("h", null, Board);
        Use(f);
        // Nothing is gone right after the use, which shows the delay. The wait allows 20 frames of
        // 0.1 seconds, and afterwards the cell data must be empty too, not just the blocks.
        Assert.Equal(4, f.Blocks);
        Assert.True(AdSkillField.Until(() => f.Blocks == 0, 20));
        Assert.Equal(0, CountTag(f.Canvas, RewardTag.COIN) + CountTag(f.Canvas, RewardTag.TOKEN) + CountTag(f.Canvas, RewardTag.OBSTACLE));
    }

    [Fact]
    public void Rainbow_plate_puts_every_spring_back_to_three_hit_points()
    {
        using var f = new AdSkillField("i");
        // The field finds its springs when the board is laid out.
        f.Canvas.InitSpring();
        var springs = f.Root.Find(PartyContent.SpringsPath)!.Children.Select(static b => b.GetComponent<SpringController>()!).ToList();
        // Assert.All passes on an empty list, so without this check the test could succeed with no
        // springs found.
        Assert.NotEmpty(springs);
        foreach (var s in springs)
        {
            // Moves the springs away from 3 first, so the final value can only come from the
            // skill.
            s.ResetSpring(0);
        }

        Use(f);
        Assert.All(springs, static s => Assert.Equal(3, s.hp));
    }

    [Fact]
    public void Slow_pot_halves_the_moving_pots_speed_for_60_seconds()
    {
        using var f = new AdSkillField("e");
        // Inactive objects are searched as well, so the pot is found whether or not it is showing.
        var pot = f.Root.GetComponentInChildren<MovePotController>(includeInactive: true)!;
        Use(f);
        Assert.Equal(150f, pot.mSpeed);
        AdSkillField.Run(59.5);
        Assert.Equal(150f, pot.mSpeed);
        AdSkillField.Run(1.0);
        Assert.Equal(300f, pot.mSpeed);
    }

    /// <summary>
    /// The second use adds to the first instead of replacing it, giving 20. Each ball created takes
    /// one off the count, so the 21st is normal again and the count ends at 0.
    /// </summary>
    [Fact]
    public void Pinball_twice_makes_the_next_twenty_balls_bouncy()
    {
        using var f = new AdSkillField("ff");
        Use(f);
        f.Machine.SkillEnd();
        Use(f);
        Assert.Equal(20, f.Skills.BouncinessBallCount);

        var types = new List<BallType>();
        for (var i = 0; i < 21; i++)
        {
            types.Add(f.Canvas.CreateBall(new System.Numerics.Vector2(0, 0), -1)!.ballType);
        }

        Assert.All(types.Take(20), static t => Assert.Equal(BallType.Hight, t));
        Assert.Equal(BallType.Normal, types[20]);
        Assert.Equal(0, f.Skills.BouncinessBallCount);
    }

    [Fact]
    public void Ten_balls_drop_from_the_right_end_one_every_one_and_a_half_seconds()
    {
        using var f = new AdSkillField("a");
        var seen = new HashSet<GameObject>();
        var drops = new List<double>();
        var clock = 0.0;
        // Counts a drop whenever a ball is active now but was not in the previous frame. The
        // remembered set is replaced each time, not extended, so a ball object that is switched
        // off and used again counts as a new drop.
        void Watch()
        {
            var active = new HashSet<GameObject>();
            foreach (var o in f.Canvas.itemBallParent!.Children)
            {
                if (o.ActiveSelf && o.GetComponent<BallController>() != null)
                {
                    active.Add(o);
                    if (!seen.Contains(o))
                    {
                        drops.Add(clock);
                    }
                }
            }

            seen.Clear();
            seen.UnionWith(active);
        }

        Use(f);
        Watch();
        // 170 frames cover 17 seconds. The tenth ball is due at 9 × 1.5 = 13.5, and an eleventh at
        // 15 would still be caught by the count.
        for (var i = 0; i < 170; i++)
        {
            AdSkillField.Run(AdSkillField.Frame);
            clock += AdSkillField.Frame;
            Watch();
        }

        Assert.Equal(10, drops.Count);
        Assert.Equal(0.0, drops[0]);
        Assert.Equal(13.5, drops[9], 0.15);
    }

    [Fact]
    public void Spin_now_starts_the_slot_machine_or_queues_a_spin_when_it_turns()
    {
        using var f = new AdSkillField("dd");
        var slots = f.Canvas.GetSlots()!;
        // The first use needs a machine at rest to start it. The second finds it turning, so it
        // leaves one waiting spin in mTimes.
        slots.state = Lumbo.Game.Slots.SlotsState.Idle;
        Use(f);
        Assert.Equal(Lumbo.Game.Slots.SlotsState.Slots, slots.state);

        f.Machine.SkillEnd();
        Use(f);
        Assert.Equal(1, slots.mTimes);
    }
}
