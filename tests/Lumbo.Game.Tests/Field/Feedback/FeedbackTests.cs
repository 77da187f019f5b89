/*
 * Checks the short-lived effects over the play field: money tips, floating words, ripples and
 * flying rewards. The tests on movement and lifetime get a field from SlotsFixture, play an
 * effect, find its object by name under its parent and step the loop until the pool's idle count
 * is back where it was. The tests on text and colour build a tip directly with FeedbackContent and
 * call SetAmount, with no field or pool involved.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Slots;

namespace Lumbo.Game.Tests.Field.Feedback;

public sealed class FeedbackTests : SceneStaticsTest
{
    private const double Step = 0.02;

    [Theory]
    [InlineData(1, PoolId.CoinMoneyTip, "coin_money_tip")]
    [InlineData(2, PoolId.MoneyTip, "moneyTip")]
    public void A_money_tip_rises_then_goes_back_to_the_pool_of_its_tag(int tag, PoolId pool, string name)
    {
        var f = SlotsFixture.Create();
        var pools = PoolManager.Shared();
        var idle = pools.IdleCount(pool);
        // The anchor stands away from the origin, so the heights below hold only if the tip moves
        // in the anchor's local space.
        var anchor = new GameObject("anchor", f.Field.GameObject) { LocalPosition = new Vector3(100, 200, 0) };

        f.Field.PlayMoneyTip(new Vector2(5, 10), 0.25m, anchor, tag, 0.3f, 18, Color.Clear, false);

        Assert.Equal(idle - 1, pools.IdleCount(pool));
        var tip = anchor.Find(name)!;
        Assert.Equal("+0.25", tip.Find("Amount")!.GetComponent<Text>()!.Content);
        // The peak is recorded during the steps, because the tip's position after its return says
        // nothing about the rise.
        var highest = 0f;
        SlotsFixture.StepUntil(() =>
        {
            highest = Math.Max(highest, tip.LocalPosition.Y);
            return pools.IdleCount(pool) == idle;
        }, "the tip is back");
        // The tip starts at height 10, so the rise itself is 80 to 84 units.
        Assert.InRange(highest - 10, 80f, 84f);
        Assert.False(tip.ActiveSelf);
        // Back in the pool, the tip hangs under the pool's object again and no longer under the
        // anchor.
        Assert.Same(pools.GameObject, tip.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_a_pausing_panel_only_an_unscaled_money_tip_rises_and_goes_back(bool unscaled)
    {
        var f = SlotsFixture.Create();
        var pools = PoolManager.Shared();
        var idle = pools.IdleCount(PoolId.MoneyTip);
        var anchor = new GameObject("anchor", f.Field.GameObject);
        // A pausing panel is imitated by stopping scaled time.
        Time.TimeScale = 0f;
        try
        {
            f.Field.PlayMoneyTip(Vector2.Zero, 5m, anchor, 2, 0.4f, 42, Color.Clear, false, unscaled);
            var tip = anchor.Find("moneyTip")!;
            // 150 frames of 0.02 s are 3 s of unscaled time, enough for the unscaled tip to rise
            // and return.
            GameLoop.RunFrames(150, Step);

            Assert.Equal(unscaled, pools.IdleCount(PoolId.MoneyTip) == idle);
            if (!unscaled)
            {
                // The scaled tip is still out on loan and has not left its starting height.
                Assert.Equal(0f, tip.LocalPosition.Y);
            }
        }
        finally
        {
            // The time scale is static, so it is restored even when a check fails.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_reused_tip_given_no_colour_shows_its_own_colour_again()
    {
        World.Reset();
        var tip = FeedbackContent.MoneyTip(new GameObject("pool"), FeedbackContent.MoneyGold).GetComponent<MoneyTipController>()!;
        var red = new Color(1, 0, 0, 1);

        // A first use in red leaves a colour behind that the next use must not inherit.
        tip.SetAmount(3m, null, red, false);
        Assert.Equal(red, tip.Amount!.Color);
        // Color.Clear means that no colour is given, and the tip falls back to the one it was
        // built with.
        tip.SetAmount(3m, "¥", Color.Clear, false);

        Assert.Equal(FeedbackContent.MoneyGold, tip.Amount.Color);
        Assert.Equal("+¥3", tip.Amount.Content);
    }

    [Fact]
    public void A_floating_word_goes_back_to_its_pool_and_plays_again_in_full_when_lent_out_again()
    {
        var f = SlotsFixture.Create();
        var pools = PoolManager.Shared();
        var idle = pools.IdleCount(PoolId.WordEffect);
        // More rounds than the pool holds, so that returned words are lent out again.
        for (var round = 0; round < 6; round++)
        {
            f.Field.PlayFloatWordEffect("effect_bigwin", Vector2.Zero, null);
            var word = f.Field.itemAnimationParent!.Find("wordEffect")!;
            // After 0.6 s the word must still be playing; one that kept its progress from an
            // earlier round would end too soon.
            GameLoop.RunFrames(30, Step);
            Assert.True(word.ActiveSelf, $"round {round}");
            SlotsFixture.StepUntil(() => pools.IdleCount(PoolId.WordEffect) == idle, "the word is back");
            // The pool lends the object again, so it must be hidden and not destroyed.
            Assert.False(word.IsDestroyed);
        }
    }

    [Fact]
    public void Tip_texts_keep_the_amount_as_written()
    {
        World.Reset();
        var pool = new GameObject("pool");
        var a = FeedbackContent.MoneyTip(pool, FeedbackContent.MoneyGold).GetComponent<MoneyTipController>()!;
        var b = FeedbackContent.MoneyTip(pool, FeedbackContent.MoneyGold).GetComponent<MoneyTipController>()!;

        a.SetAmount(0.25m, null, Color.Clear, false);
        // 0.25 and 0.250 are equal as decimals but keep different numbers of places, and the text
        // has to follow the written form.
        b.SetAmount(0.250m, null, Color.Clear, false);
        Assert.Equal("+0.25", a.Amount!.Content);
        Assert.Equal("+0.250", b.Amount!.Content);

        // The new amount equals the old one in value, so a tip that skipped equal amounts would
        // still show "+0.250".
        b.SetAmount(0.25m, null, Color.Clear, false);
        Assert.Equal("+0.25", b.Amount.Content);
        b.SetAmount(-1.5m, "¥", Color.Clear, false);
        Assert.Equal("+¥-1.5", b.Amount.Content);
    }

    [Fact]
    public void Tips_of_ever_new_amounts_allocate_nothing()
    {
        World.Reset();
        var tip = FeedbackContent.MoneyTip(new GameObject("pool"), FeedbackContent.MoneyGold).GetComponent<MoneyTipController>()!;
        // Warm-up with both kinds of call, so that one-time allocations fall before the
        // measurement.
        for (var i = 0; i < 20; i++)
        {
            tip.SetAmount(5000m + (i * 0.01m), null, Color.Clear, false);
            tip.SetAmount(i, "¥", Color.Clear, false);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            // Amounts from 9000 up did not occur in the warm-up, so texts stored per amount could
            // not bring the count to zero.
            tip.SetAmount(9000m + (i * 0.01m), null, Color.Clear, false);
            tip.SetAmount(i, "¥", Color.Clear, false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The text is read after the count is taken, and it shows that the tip still displays the
        // right amount.
        tip.SetAmount(9123.45m, null, Color.Clear, false);
        Assert.Equal("+9123.45", tip.Amount!.Content);
    }

    [Fact]
    public void A_ripple_fades_for_38_physics_steps_and_then_returns_to_its_pool()
    {
        var f = SlotsFixture.Create();
        var pools = PoolManager.Shared();
        var idle = pools.IdleCount(PoolId.RippleVFX);
        f.Field.PlayRipple(Vector2.Zero, null);
        var ripple = f.Field.itemAnimationParent!.Find("ripple")!;
        // A frame of zero length lets the ripple start without using up any of its 38 steps.
        GameLoop.RunFrames(1, 0);

        // 37 steps leave the ripple visible, and the single step below is the 38th, 0.76 s in all.
        GameLoop.RunFrames(37, Step);
        Assert.True(ripple.ActiveSelf);
        Assert.Equal(idle - 1, pools.IdleCount(PoolId.RippleVFX));
        GameLoop.RunFrames(1, Step);

        Assert.False(ripple.ActiveSelf);
        Assert.Equal(idle, pools.IdleCount(PoolId.RippleVFX));
    }

    [Fact]
    public void A_flying_reward_lands_on_its_target_returns_to_its_pool_and_then_reports()
    {
        var f = SlotsFixture.Create();
        var target = new GameObject("cell", f.Field.itemAnimationParent) { LocalPosition = new Vector3(132, -171, 0) };
        // Declared ahead of the call because the landing callback reads it; it is assigned before
        // any frame runs.
        GameObject? flyer = null;
        var closest = float.MaxValue;
        var landed = new List<bool>();

        f.Field.PlayRewardMoveAnimation(PoolId.SlotsReward, new Vector3(0, 753, 0), target, () => landed.Add(flyer!.ActiveSelf), 1000f, 1f);
        flyer = f.Field.itemAnimationParent!.Find("move_animation")!;
        // Halfway through a flight of about 0.93 s, nothing may have been reported.
        GameLoop.RunFor(0.5);
        Assert.Empty(landed);

        SlotsFixture.StepUntil(() =>
        {
            // Distance counts only while the flyer is active, since a flyer back in its pool no
            // longer marks a point of the flight.
            if (flyer.ActiveSelf)
            {
                closest = Math.Min(closest, Vector3.Distance(flyer.LocalPosition, target.LocalPosition));
            }

            return landed.Count > 0;
        }, "the flyer lands");
        // About 940 units at 1000 a second: under a second, ending on the target, already back in its pool.
        Assert.InRange(Time.GameTime, 0.9, 1.05);
        // At 1000 units a second, a sixtieth of a second covers about 17 units, so the last
        // visible position may be that far off.
        Assert.InRange(closest, 0f, 17f);
        // One report, made when the flyer was already inactive: the return to the pool comes
        // first, then the callback.
        Assert.Equal(new[] { false }, landed);
    }

    [Fact]
    public void A_flying_reward_destroyed_on_its_way_still_reports_its_landing()
    {
        var f = SlotsFixture.Create();
        var landed = 0;
        f.Field.PlayRewardMoveAnimation(PoolId.SlotsReward, Vector3.Zero, f.Field.itemAnimationParent, () => landed++, 10f, 1f);
        // Destroyed before the first frame, so the flight cannot end by arriving.
        f.Field.itemAnimationParent!.Find("move_animation")!.Destroy();

        GameLoop.RunFrames(2);

        // Exactly one report: code waiting for the landing is neither left hanging nor called
        // twice.
        Assert.Equal(1, landed);
    }
}
