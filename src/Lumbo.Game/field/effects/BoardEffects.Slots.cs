using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.Slots;

namespace Lumbo.Game.Field;

// Which slot machine shows, the switch between them and the spin request.
public sealed partial class BoardEffects
{
    /// <summary>The fruit slot machine and the super slot machine.</summary>
    public GameObject? slots;
    public GameObject? slots_super;

    internal const float SlotsSwitchDelay = 1f;
    internal const float SlotsDropHeight = 336f;
    internal const float SlotsSlideSeconds = 0.5f;
    internal const float FruitChainDelay = 0.2f;
    internal const float SuperShowDelay = 1f;
    internal const float SuperChainDelay = 1.2f;
    internal const float SuperWordBelow = 168f;
    internal const string SuperSlotsWord = "effect_superslots";

    // Resting heights of the machines, taken before any switch moves them.
    private float? slotsRestY;
    private float? superRestY;

    // The steps of the running animated switch; a new switch cancels them.
    private readonly List<ScheduledCall> slotSwitchCalls = new(3);

    public SlotsController? GetSlots() => slots?.GetComponent<SlotsController>();

    public SuperSlotsController? GetSpuerSlots() => slots_super?.GetComponent<SuperSlotsController>();

    /// <summary>True while the super slots show, or while the fruit machine waits to hand over to them.</summary>
    public bool GetIsShowSuperSlots()
    {
        if (GetSlots() is { } fruit && fruit.GetSlotsState() == SlotsState.WaitChange)
        {
            return true;
        }

        return slots_super is { ActiveSelf: true };
    }

    /// <summary>Starts whichever machine shows; false when that machine is missing or refuses.</summary>
    public bool StartSlotsOrSuperSlots(bool again, bool skill)
    {
        if (GetIsShowSuperSlots())
        {
            return GetSpuerSlots()?.StartSlots(again, skill) ?? false;
        }

        return GetSlots()?.StartSlots(again, skill) ?? false;
    }

    /// <summary>The super machine has finished its last spin.</summary>
    public bool IsEndedSuperSlots() => GetSpuerSlots()?.IsEndedSlots() ?? false;

    internal void InitSlotMachineItems() => GetSlots()?.InitSlotItems();

    internal void InitSuperSlotMachineItems() => GetSpuerSlots()?.InitSlotItems();

    /// <summary>Shows the fruit slots (type 1) or the super slots (type 2), sliding them in when animated.</summary>
    public void ChangeSlots(int type, bool isAni, bool isAddTime)
    {
        var open = ABTestTool.IsOpenSuperSlots();
        if (isAddTime && open)
        {
            PlayerManager.Shared().mPlayerData.mSuperSlotsTimes += RewardTime.SuperSlots;
        }

        TakeSlotsRest();
        if (!isAni)
        {
            CancelSlotSwitch();
            var super = open && type == 2;
            slots?.SetActive(!super);
            slots_super?.SetActive(super);
            ShowChain(super ? SpriteName.home_chain_super : SpriteName.home_chain);
            return;
        }

        if (!open)
        {
            return;
        }

        CancelSlotSwitch();
        if (type == 1)
        {
            GetSpuerSlots()?.ChangeSlots();
        }

        slotSwitchCalls.Add(InvokeUnscaled(type == 1 ? SwitchToFruitSlots : SwitchToSuperSlots, SlotsSwitchDelay));
    }

    private void SwitchToFruitSlots()
    {
        HideChain();
        slots_super?.SetActive(false);
        SlideIn(slots, slotsRestY);
        slotSwitchCalls.Add(InvokeUnscaled(ShowFruitChain, FruitChainDelay));
    }

    private void SwitchToSuperSlots()
    {
        HideChain();
        slots?.SetActive(false);
        if (slots_super != null)
        {
            var parent = Feedback.itemAnimationParent ?? GameObject;
            var at = parent.InverseTransformPoint(slots_super.Position);
            Feedback.PlayFloatWordEffect(SuperSlotsWord, new Vector2(at.X, at.Y - SuperWordBelow), parent);
        }

        slotSwitchCalls.Add(InvokeUnscaled(ShowSuperMachine, SuperShowDelay));
        slotSwitchCalls.Add(InvokeUnscaled(ShowSuperChain, SuperChainDelay));
    }

    private void ShowSuperMachine() => SlideIn(slots_super, superRestY);

    private void ShowFruitChain() => ShowChain(SpriteName.home_chain);

    private void ShowSuperChain() => ShowChain(SpriteName.home_chain_super);

    /// <summary>Shows a machine above its resting height and slides it down into place.</summary>
    private static void SlideIn(GameObject? machine, float? restY)
    {
        if (machine == null)
        {
            return;
        }

        var rest = restY ?? machine.LocalPosition.Y;
        machine.KillTweens();
        machine.SetActive(true);
        var p = machine.LocalPosition;
        machine.LocalPosition = new Vector3(p.X, rest + SlotsDropHeight, p.Z);
        machine.LocalMoveYTo(rest, SlotsSlideSeconds).SetUnscaled().SetLink(machine);
    }

    private void TakeSlotsRest()
    {
        slotsRestY ??= slots?.LocalPosition.Y;
        superRestY ??= slots_super?.LocalPosition.Y;
    }

    /// <summary>Stops a switch under way and puts both machines back at their resting heights.</summary>
    private void CancelSlotSwitch()
    {
        foreach (var call in slotSwitchCalls)
        {
            call.Cancel();
        }

        slotSwitchCalls.Clear();
        Rest(slots, slotsRestY);
        Rest(slots_super, superRestY);
    }

    private static void Rest(GameObject? machine, float? restY)
    {
        if (machine == null || restY is not { } y)
        {
            return;
        }

        machine.KillTweens();
        var p = machine.LocalPosition;
        machine.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private static void HideChain() => AdapterController.Instance?.Hide(AdapterUIType.AdapterUITypeChain);

    private static void ShowChain(string sprite)
    {
        if (AdapterController.Instance is not { } adapter)
        {
            return;
        }

        adapter.Show(AdapterUIType.AdapterUITypeChain);
        SpriteManager.Shared().LoadSpriteRendererPath(adapter.GetTopChain(), sprite, SpriteManager.GetAtlasName(sprite));
    }
}
