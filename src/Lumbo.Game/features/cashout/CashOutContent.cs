using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.WeChat;

namespace Lumbo.Game.Features.CashOut;

/// <summary>
/// What the wallet adds to the play field: the money and chip counters' own buttons "btn" and the chips'
/// cash-out hint "tips", and the wallet's panels.
/// </summary>
public static class CashOutContent
{
    public const string CoinCounter = "buttons/btn_coin";
    public const string TokenCounter = "buttons/btn_token";

    /// <summary>Builds into the field root once the heads-up bar is there.</summary>
    public static void Build(GameObject fieldRoot)
    {
        CashPanels.Register();
        WeChatPanels.Register();
        var coin = fieldRoot.Find(CoinCounter) ?? throw new InvalidOperationException("no " + CoinCounter);
        var token = fieldRoot.Find(TokenCounter) ?? throw new InvalidOperationException("no " + TokenCounter);
        coin.AddComponent(new GameBtnCoinController { btn = HitArea(coin) });

        // A tag on the pill's top corner: below the bar the slot machine's frame would cover it.
        var tips = ShellContent.Node("tips", token, new Vector2(40, 30), new Vector2(136, 44));
        ShellContent.Picture(tips, "com_redeem_item", new Color(0.9f, 0.12f, 0.2f)).RaycastTarget = false;
        var hint = ShellContent.Label(tips, "Text", "可提现", 28, ShellContent.Gold, Vector2.Zero, new Vector2(130, 40));
        hint.OutlineColor = new Color(0.35f, 0.02f, 0.08f);
        hint.OutlineWidth = 2;
        tips.SetActive(false);
        token.AddComponent(new GameBtnTokenController { btn = HitArea(token), tips = tips });
    }

    // The pill's whole face takes the tap; it lies above the counter's text.
    private static Button HitArea(GameObject pill)
    {
        var rect = RectTransform.Of(pill);
        var btn = ShellContent.Node("btn", pill, Vector2.Zero, new Vector2(rect.Width, rect.Height));
        btn.AddComponent(new Image { Color = Color.Clear });
        return btn.AddComponent<Button>();
    }
}
