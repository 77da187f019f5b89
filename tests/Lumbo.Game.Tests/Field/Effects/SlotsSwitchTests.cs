/*
 * Checks the change between the fruit and the super slot machine: which one shows, which chain
 * sprite hangs with it, how the animated switch is timed and which machine takes a spin request.
 * ChangeSlots gets the machine (1 fruit, 2 super), whether to animate and whether to add super
 * time. Stage replaces the canvas's machines with bare objects, enough for showing and moving
 * them; the spin request test uses a plain EffectsField, whose machines have a state to read.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Slots;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Effects;

public sealed class SlotsSwitchTests : SceneStaticsTest
{
    /// <summary>
    /// The two rest heights differ, so a machine left at the other's height fails the position
    /// checks.
    /// </summary>
    private const float FruitRestY = 900f;
    private const float SuperRestY = 880f;

    /// <summary>
    /// A play field with two bare machines and a top chain. It replaces the global sprite registry
    /// and must be disposed so that later tests get the old one back.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Taken before the constructor body swaps the registry, since Dispose has to put this one
        /// back.
        /// </summary>
        private readonly ISpriteRegistry savedSprites = SpriteRegistry.Current;

        public Stage()
        {
            var sprites = new SpriteRegistry();
            foreach (var name in new[] { SpriteName.home_chain, SpriteName.home_chain_super })
            {
                // Both chain sprites are registered under their atlas key, so the tests can tell
                // by name which one the chain shows.
                sprites.Add(Sprite.Sized(name, 10, 10, SpriteManager.AtlasKey(SpriteManager.GetAtlasName(name))));
            }

            SpriteRegistry.Current = sprites;
            Field = new EffectsField(null);
            // Bare machine objects: the switch moves and shows them whatever they hold.
            var holder = new GameObject("slots_test", Field.Root);
            Field.Canvas.slots = new GameObject("slots", holder) { LocalPosition = new Vector3(0, FruitRestY, 0) };
            Field.Canvas.slots_super = new GameObject("slots_super", holder) { LocalPosition = new Vector3(0, SuperRestY, 0) };
            // The adapter holds its chain alone: its sky and bushes are missing on purpose.
            World.Current.AllowMissingPaths();
            var adapter = new GameObject("panel_adapter_ui");
            Chain = new GameObject("top_chain", adapter).AddComponent<SpriteRenderer>();
            adapter.AddComponent<AdapterController>();
        }

        public EffectsField Field { get; }

        public SpriteRenderer Chain { get; }

        public GameObject Fruit => Field.Canvas.slots!;

        public GameObject Super => Field.Canvas.slots_super!;

        public void Dispose()
        {
            // A test may have stopped the time scale, which is static and would otherwise carry
            // over into the next test.
            Time.TimeScale = 1f;
            Field.Dispose();
            SpriteRegistry.Current = savedSprites;
        }
    }

    [Fact]
    public void Switching_without_animation_shows_one_machine_with_its_chain_and_only_added_time_counts()
    {
        using var s = new Stage();
        var data = s.Field.Player.mPlayerData;
        data.mSuperSlotsTimes = 5;

        s.Field.Canvas.ChangeSlots(2, false, true);
        // The added time is 60: 5 + 60 = 65. The switch back below passes false and leaves the 65
        // alone.
        Assert.Equal(65, data.mSuperSlotsTimes);
        Assert.True(s.Super.ActiveSelf);
        Assert.False(s.Fruit.ActiveSelf);
        Assert.Equal(SpriteName.home_chain_super, s.Chain.Sprite?.Name);
        Assert.True(s.Field.Canvas.GetIsShowSuperSlots());

        s.Field.Canvas.ChangeSlots(1, false, false);
        Assert.Equal(65, data.mSuperSlotsTimes);
        Assert.True(s.Fruit.ActiveSelf);
        Assert.False(s.Super.ActiveSelf);
        Assert.Equal(SpriteName.home_chain, s.Chain.Sprite?.Name);
        Assert.False(s.Field.Canvas.GetIsShowSuperSlots());
    }

    [Fact]
    public void The_animated_switch_to_super_slots_runs_on_unscaled_time_and_slides_the_machine_into_place()
    {
        using var s = new Stage();
        s.Field.Canvas.ChangeSlots(1, false, false);
        // With scaled time stopped, an animation that ran on it would never reach its first
        // change.
        Time.TimeScale = 0f;
        var start = Time.UnscaledTime;
        double Elapsed() => Time.UnscaledTime - start;

        s.Field.Canvas.ChangeSlots(2, true, false);
        // The samples at 0.95 s and 1.05 s enclose the moment at one second when the fruit machine
        // and the chain disappear.
        Assert.True(EffectsField.Until(() => Elapsed() >= 0.95, 120));
        Assert.True(s.Fruit.ActiveSelf);
        Assert.True(s.Chain.GameObject.ActiveSelf);

        // After a second the fruit machine and the chain go; the super machine drops in a second later.
        Assert.True(EffectsField.Until(() => Elapsed() >= 1.05, 20));
        Assert.False(s.Fruit.ActiveSelf);
        Assert.False(s.Super.ActiveSelf);
        Assert.False(s.Chain.GameObject.ActiveSelf);

        Assert.True(EffectsField.Until(() => s.Super.ActiveSelf, 90));
        Assert.InRange(Elapsed(), 1.98, 2.05);
        // On its first visible frame the super machine is still more than 300 units above its
        // place, that is above 1180, so it has to slide down.
        Assert.True(s.Super.LocalPosition.Y > SuperRestY + 300f);

        // The chain follows about 0.2 s after the machine and already carries the super sprite.
        Assert.True(EffectsField.Until(() => s.Chain.GameObject.ActiveSelf, 30));
        Assert.InRange(Elapsed(), 2.18, 2.25);
        Assert.Equal(SpriteName.home_chain_super, s.Chain.Sprite?.Name);

        // By 2.55 s the slide is over and the machine stands at its rest height.
        Assert.True(EffectsField.Until(() => Elapsed() >= 2.55, 30));
        Assert.Equal(SuperRestY, s.Super.LocalPosition.Y, 0.01f);
        Assert.False(s.Fruit.ActiveSelf);
    }

    [Fact]
    public void A_switch_that_interrupts_another_leaves_the_machines_at_rest_and_only_the_last_one_showing()
    {
        using var s = new Stage();
        s.Field.Canvas.ChangeSlots(1, false, false);

        s.Field.Canvas.ChangeSlots(2, true, false);
        // The super machine becomes active while still high above its place, so the next switch
        // cuts into its slide.
        Assert.True(EffectsField.Until(() => s.Super.ActiveSelf, 200));
        s.Field.Canvas.ChangeSlots(1, true, false);
        // Three seconds outlast a whole animated switch, which the test above sees at rest by 2.55
        // s.
        GameLoop.RunFor(3);

        Assert.True(s.Fruit.ActiveSelf);
        Assert.False(s.Super.ActiveSelf);
        Assert.Equal(FruitRestY, s.Fruit.LocalPosition.Y, 0.01f);
        // The hidden machine must be back at its rest height too, or its next appearance would
        // start from the wrong place.
        Assert.Equal(SuperRestY, s.Super.LocalPosition.Y, 0.01f);
        Assert.Equal(SpriteName.home_chain, s.Chain.Sprite?.Name);
    }

    [Fact]
    public void A_spin_request_goes_to_the_machine_showing_or_about_to_show()
    {
        // No Stage here: the request needs machines that GetSlots and GetSpuerSlots can return.
        using var f = new EffectsField(null);
        var c = f.Canvas;
        var fruit = c.GetSlots()!;
        var super = c.GetSpuerSlots()!;

        c.ChangeSlots(2, false, false);
        Assert.True(c.StartSlotsOrSuperSlots(false, false));
        Assert.Equal(SlotsState.Slots, super.GetSlotsState());
        // The hidden machine must stay idle, so one request never spins both.
        Assert.Equal(SlotsState.EndedTask, fruit.GetSlotsState());

        // While the fruit machine hands over, the super machine counts as showing though it is still hidden.
        c.ChangeSlots(1, false, false);
        // The state is set by hand to hold the handover still, without running an animation.
        fruit.state = SlotsState.WaitChange;
        Assert.True(c.GetIsShowSuperSlots());
        fruit.state = SlotsState.EndedTask;
        Assert.False(c.GetIsShowSuperSlots());
        Assert.True(c.StartSlotsOrSuperSlots(false, false));
        Assert.Equal(SlotsState.Slots, fruit.GetSlotsState());
    }

    [Fact]
    public void Without_machines_a_spin_request_answers_false()
    {
        // Stage's machines are bare objects with nothing to spin, so the request must fail
        // whichever of them is showing.
        using var s = new Stage();
        s.Field.Canvas.ChangeSlots(2, false, false);

        Assert.False(s.Field.Canvas.StartSlotsOrSuperSlots(false, false));
        s.Field.Canvas.ChangeSlots(1, false, false);
        Assert.False(s.Field.Canvas.StartSlotsOrSuperSlots(false, false));
        Assert.False(s.Field.Canvas.IsEndedSuperSlots());
    }
}
