using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Hud;

/// <summary>The killer button: switched off in this game, it hides when created and its press does nothing.</summary>
public sealed class GameBtnKillerController : Component, IMessageReceiver
{
    // Registered like the drawer's other buttons, with nothing to do.
    public void RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdateMoreButtons, static () => { });

    public void OnClick()
    {
    }

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateMoreButtons });
        GameObject.SetActive(false);
    }
}
