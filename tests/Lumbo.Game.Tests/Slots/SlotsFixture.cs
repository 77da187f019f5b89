using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.Field;
using Lumbo.Game.Host;
using Lumbo.Game.Net;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;
using Lumbo.Game.State;
using Lumbo.Game.Tests.State;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.Slots;

/// <summary>
/// A play field holding only what the slot machines and the feedback use: both machines, the feedback pools,
/// the animation parent and the HUD icons, over a state machine built from a server record.
/// </summary>
internal sealed class SlotsFixture
{
    public const int MaxFrames = 2_000;

    private SlotsFixture(StateMachine machine, GameCanvasController field, RecordingPanelHost panels)
    {
        Machine = machine;
        Field = field;
        Panels = panels;
    }

    public StateMachine Machine { get; }

    public GameCanvasController Field { get; }

    public RecordingPanelHost Panels { get; }

    public SlotsController Slots => Field.GetSlots()!;

    public SuperSlotsController Super => Field.GetSpuerSlots()!;

    public static SlotsFixture Create(Action<GameInfoData>? edit = null, FakeStateEnvironment? env = null)
    {
        env ??= FakeStateEnvironment.WithConfig();
        var machine = StateFixture.Build(env, i =>
        {
            i.ball_lifestamp = env.ServerTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
            edit?.Invoke(i);
        });
        PlayerManager.Shared().mStateMachine = machine;
        var panels = new RecordingPanelHost();
        GameContext.Current.Panels = panels;

        // Only the machines, the feedback and the bar of the field are built: the rest of it is missing on purpose.
        World.Current.AllowMissingPaths();
        var root = new GameObject(GameCanvasController.ObjectName);
        root.SetActive(false);
        root.AddComponent<UICanvas>();
        SlotsContent.Build(root);
        FeedbackContent.Build(root);
        new GameObject("ani_parent", root);
        var buttons = new GameObject("buttons", root);
        Icon(buttons, "btn_coin", new Vector3(-300, 880, 0));
        Icon(buttons, "btn_token", new Vector3(-100, 880, 0));
        Icon(buttons, "btn_fruits", new Vector3(100, 880, 0));
        Icon(buttons, "btn_ball", new Vector3(300, 880, 0));
        var field = root.AddComponent<GameCanvasController>();
        root.SetActive(true);
        field.ChangeSlots(1, false, false);

        var fixture = new SlotsFixture(machine, field, panels);
        fixture.Slots.mRandom = new RandomSource(11);
        fixture.Super.mRandom = new RandomSource(12);
        return fixture;
    }

    /// <summary>Steps frames until the condition holds; fails the test when it never does.</summary>
    public static void StepUntil(Func<bool> condition, string what)
    {
        Assert.True(GameLoop.RunUntil(condition, MaxFrames), "Never reached: " + what);
    }

    /// <summary>The symbols the reels of a machine stand on.</summary>
    public static int[] Shown(GameObject machine, string reelPrefix, int first, int count)
    {
        var shown = new int[count];
        for (var i = 0; i < count; i++)
        {
            shown[i] = machine.Find(reelPrefix + (first + i) + "/item_container")!.GetComponent<SlotsItemController>()!.GetShownIndex();
        }

        return shown;
    }

    public int[] ShownOrdinary() => Shown(Slots.GameObject, "slots_item_", 0, SlotsController.ReelCount);

    public int[] ShownSuper() => Shown(Super.GameObject, "slots_item_super_", 1, SuperSlotsController.ReelCount);

    /// <summary>Starts a spin on whichever machine shows and steps until it has been paid.</summary>
    public void SpinOrdinary(bool again = false)
    {
        Assert.True(Field.StartSlotsOrSuperSlots(again, false));
        Assert.Equal(SlotsState.Slots, Slots.GetSlotsState());
        StepUntil(() => Slots.GetSlotsState() is not (SlotsState.Slots or SlotsState.Ended), "the ordinary spin ends");
    }

    public void SpinSuper(bool again = false)
    {
        Assert.True(Field.StartSlotsOrSuperSlots(again, false));
        Assert.Equal(SlotsState.Slots, Super.GetSlotsState());
        StepUntil(() => Super.GetSlotsState() is not (SlotsState.Slots or SlotsState.Ended), "the super spin ends");
    }

    private static void Icon(GameObject buttons, string name, Vector3 at)
    {
        var button = new GameObject(name, buttons) { LocalPosition = at };
        new GameObject("icon_img", button);
    }
}
