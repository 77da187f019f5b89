using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Field;

/// <summary>
/// Keeps the heads-up counters current ("¥" + "0.00", chips "###,###.0"): the money shown is the server balance plus what the board earned since
/// the last sync, the same for chips; fruits collected of 25. Refreshed on every balance message, after each
/// sync and once a second. The balls held are the ball counter's own.
/// </summary>
public sealed class HudController : Component, IMessageReceiver
{
    public Text? mCoin;
    public Text? mToken;
    public Text? mFruits;

    private decimal shownCoin = -1m;
    private decimal shownToken = -1m;
    private int shownFruits = -1;

    public void RegisterMessages(MessageTable messages)
    {
        messages.On(NotificationExtansion.MSGT_UpdateBalance, UpdateBalance);
        messages.On(NotificationExtansion.MSGT_OnSyncCompleted, UpdateBalance);
    }

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateBalance, NotificationExtansion.MSGT_OnSyncCompleted });
    }

    protected override void OnEnable() => InvokeRepeating(UpdateBalance, 0f, 1f);

    /// <summary>Rewrites a counter only when its value changed, so a quiet second costs no text.</summary>
    public void UpdateBalance()
    {
        // The balances grow on every hit and never repeat: their texts are written into characters, not strings.
        Span<char> text = stackalloc char[GameTool.NumberTextMax + 1];
        var player = PlayerManager.Shared();
        var coin = player.GetPlayerCoin();
        if (coin != shownCoin && mCoin != null && GameTool.TryFormatMoney(coin, text[1..], out var n))
        {
            shownCoin = coin;
            text[0] = '¥';
            mCoin.SetContent(text[..(n + 1)]);
        }

        var token = player.GetPlayerToken();
        if (token != shownToken && mToken != null && GameTool.TryFormatChipsOneDecimal(token, text[1..], out n))
        {
            shownToken = token;
            // The pattern leaves ".0" for no chips and ".5" for half a chip: a counter reads "0" and "0.5".
            var start = 1;
            if (n > 0 && text[1] == '.')
            {
                text[0] = '0';
                start = 0;
                n++;
            }

            mToken.SetContent(token == 0m ? "0".AsSpan() : text.Slice(start, n));
        }

        var fruits = player.mStateMachine?.GetFruitsCount() ?? 0;
        if (fruits != shownFruits && mFruits != null && fruits.TryFormat(text, out n, default, CultureInfo.InvariantCulture))
        {
            shownFruits = fruits;
            text[n++] = '/';
            StateMachine.FruitCount.TryFormat(text[n..], out var m, default, CultureInfo.InvariantCulture);
            mFruits.SetContent(text[..(n + m)]);
        }
    }
}
