using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Features.Hud;

/// <summary>The menu button: the player's avatar; it opens "panel_menu".</summary>
public sealed class GameBtnMenuController : Component, IMessageReceiver
{
    /// <summary>The child "button".</summary>
    public Button? mBtn;

    /// <summary>The avatar; keeps its default picture until the partner account gives one.</summary>
    public Image? icon;

    private bool wired;

    public void RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_OnLoginCompleted, ReloadAvatar);
        messages.On(NotificationExtansion.MSGT_WeChatSuccess, ReloadAvatar);
    }

    public void ReloadAvatar() => LoadAvatar(icon);

    /// <summary>Loads the partner account's avatar into <paramref name="image"/>; without one the image stays as it is.</summary>
    public static void LoadAvatar(Image? image)
    {
        var avatar = PlayerManager.Shared().mLoginData?.ig_info?.avatar;
        if (!string.IsNullOrEmpty(avatar))
        {
            ImageLoadManager.Shared().SetUrlSprite(image, avatar, null, SpriteCachingStratege.memoryDisk);
        }
    }

    public void OnClick() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_MENU, Array.Empty<object>());

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_OnLoginCompleted, NotificationExtansion.MSGT_WeChatSuccess });
        if (mBtn != null && !wired)
        {
            wired = true;
            mBtn.OnClick.AddListener(OnClick);
        }

        ReloadAvatar();
    }
}
