using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Field;

/// <summary>
/// Keeps the heads-up counters current: the money shown is the server balance plus what the board earned since
/// the last sync, the same for chips; fruits collected of 25; balls held. Refreshed on every balance message,
/// after each sync and once a second.
/// </summary>
public sealed class HudController : Component, IMessageReceiver
{
    public Text? mCoin;
    public Text? mToken;
    public Text? mFruits;
    public Text? mBall;

    private decimal shownCoin = -1m;
    private decimal shownToken = -1m;
    private int shownFruits = -1;
    private int shownBalls = -1;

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
        var player = PlayerManager.Shared();
        var coin = player.GetPlayerCoin();
        if (coin != shownCoin && mCoin != null)
        {
            shownCoin = coin;
            mCoin.Content = "¥" + GameTool.FormatMoney(coin);
        }

        var token = player.GetPlayerToken();
        if (token != shownToken && mToken != null)
        {
            shownToken = token;
            mToken.Content = GameTool.FormatChips(token);
        }

        var fruits = player.mStateMachine?.GetFruitsCount() ?? 0;
        if (fruits != shownFruits && mFruits != null)
        {
            shownFruits = fruits;
            mFruits.Content = fruits + "/" + StateMachine.FruitCount;
        }

        var balls = player.GetPlayerBall();
        if (balls != shownBalls && mBall != null)
        {
            shownBalls = balls;
            mBall.Content = balls.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
