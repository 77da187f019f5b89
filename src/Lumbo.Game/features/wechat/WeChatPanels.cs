/*
 * Builds the WeChat binding prompt and wires it to a WeChatBindTipController, which handles its
 * clicks. Register ties BuildBindTip to the panel's name, and the builder attaches the controller
 * last, with its references set.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Features.CashOut;

namespace Lumbo.Game.Features.WeChat;

/// <summary>The binding prompt's scene content, registered by name.</summary>
public static class WeChatPanels
{
    public static void Register() => PanelRegistry.Register(UIPanelName.UI_PANEL_WECHAT, BuildBindTip);

    private static UIPanelBase BuildBindTip(GameObject parent)
    {
        var root = WalletContent.Root(UIPanelName.UI_PANEL_WECHAT, parent);
        var card = WalletContent.Card(root, "img_bg", "com_card", Vector2.Zero, new Vector2(760, 660));
        WalletContent.Picture(card, "icon", "com_redeem_wechat", new Vector2(0, 186), new Vector2(150, 128));
        WalletContent.Label(card, "title", "绑定微信", 52, WalletContent.Ink, new Vector2(0, 76), new Vector2(600, 76));
        // Left empty because OnOpenUI writes the opener's text here.
        var desc = ShellContent.Label(card, "desc", string.Empty, 38, WalletContent.Ink, new Vector2(0, -14), new Vector2(640, 100));
        var bind = WalletContent.GreenButton(card, "btn_bind", new Vector2(0, -190), new Vector2(440, 124));
        // Groups the icon and the text under one node, so the controller swaps them for the
        // loading ball with a single SetActive.
        var label = ShellContent.Node("label", bind.GameObject, Vector2.Zero, new Vector2(400, 100));
        WalletContent.Picture(label, "icon", "com_redeem_wechat", new Vector2(-140, 4), new Vector2(64, 56));
        WalletContent.Outlined(label, "Text", "微信授权", 44, Color.FromBytes(0x14, 0x60, 0x2A), new Vector2(36, 4), new Vector2(260, 80));
        var loading = ShellContent.Node("loading", bind.GameObject, new Vector2(0, 4), new Vector2(72, 72));
        ShellContent.Picture(loading, SpriteName.home_ball, Color.White).RaycastTarget = false;
        loading.AddComponent<Spinner>();
        // Matches the controller's idle state, label shown and spinner hidden, before the first
        // opening.
        loading.SetActive(false);
        var close = WalletContent.Close(card, new Vector2(330, 290));
        return root.AddComponent(new WeChatBindTipController
        {
            mLoginBtn = bind, mCloseWeChatBtn = close, mLoginText = label, mLoading = loading, desc = desc,
        });
    }
}
