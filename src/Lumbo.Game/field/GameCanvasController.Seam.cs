using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Field;

// The field as the rest of the game sees it: the seam the player manager and the login call, the messages the
// bus delivers, and the physics step it hands to the areas that move the board.
public sealed partial class GameCanvasController : IPlayField, IMessageReceiver
{
    bool IPlayField.HasSuperSlots => slots_super != null;

    bool IPlayField.BothSlotsActive => slots is { ActiveSelf: true } && slots_super is { ActiveSelf: true };

    void IPlayField.Init() => Init();

    void IPlayField.InitPots() => InitPots();

    void IPlayField.StartAdSkillBar() => AdSkill.StartAdSkillBar();

    void IPlayField.StartSmallBomb(int hp) => StartSmallBomb(hp);

    void IPlayField.StartBagCoin(int hp) => StartBagCoin(hp);

    void IPlayField.StartBagToken(int hp) => StartBagToken(hp);

    void IPlayField.StartThornBall(int hp) => StartThornBall(hp);

    void IPlayField.StartSplitBall(int hp) => StartSplitBall(hp);

    void IPlayField.StartBalloon() => StartBalloon();

    void IPlayField.StartBagSuper(int hp) => StartBagSuper(hp);

    void IPlayField.StartGameRandom() => StartGameRandom();

    void IPlayField.StopPartyTime() => StopPartyTime();

    void IPlayField.ClearAllReward() => ClearAllReward();

    bool IPlayField.GetIsShowSuperSlots() => GetIsShowSuperSlots();

    bool IPlayField.IsEndedSlots() => IsEndedSuperSlots();

    void IPlayField.ChangeSlots(int type, bool isAni, bool isAddTime) => ChangeSlots(type, isAni, isAddTime);

    void IMessageReceiver.RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_UpdatePartyTimes, UpdatePartyTimes);
        messages.On(NotificationExtansion.MSGT_HideChargeUI, HideChargeUI);
        messages.On(NotificationExtansion.MSGT_ShowHomeUI, ShowHomeUI);
    }

    protected override void FixedUpdate()
    {
        if (!initCompleted)
        {
            return;
        }

        // The refill comes first, then the party-time conveyor moves what it placed.
        Effects.FixedStepRefill();
        Party.FixedStepConveyor();
    }
}
