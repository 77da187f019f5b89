using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.SwitchedOff;

/// <summary>The friend-invitation button: invitations are switched off, so it hides once the configuration is in.</summary>
public sealed class GameBtnInviteController : Component, IMessageReceiver
{
    void IMessageReceiver.RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_OnConfigCompleted, Refresh);

    protected override void Awake() => this.AddObserver(new[] { NotificationExtansion.MSGT_OnConfigCompleted });

    public void Refresh()
    {
        if (!ABTestTool.IsOpenInvite())
        {
            GameObject.SetActive(false);
        }
    }
}
