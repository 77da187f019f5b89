using System.Globalization;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Features.Fruits;

/// <summary>
/// The HUD's fruit counter: kinds collected of 25, a dot while today's offer can still be taken and another when
/// it can be traded now. Its "btn" opens the fruit panel.
/// </summary>
public sealed class GameBtnFruitsController : Component, IMessageReceiver
{
    public Text? amount;
    public Button? btn;
    public GameObject? reddot;
    public GameObject? reddot_1;

    private bool wired;
    private int shownCount = -1;

    void IMessageReceiver.RegisterMessages(MessageTable messages) => messages.On(NotificationExtansion.MSGT_UpdateBalance, Refresh);

    protected override void Awake()
    {
        amount ??= GameObject.Find("Amount")?.GetComponent<Text>();
        btn ??= GameObject.Find("btn")?.GetComponent<Button>();
        reddot ??= GameObject.Find("reddot");
        reddot_1 ??= GameObject.Find("reddot_1");
        reddot?.SetActive(false);
        reddot_1?.SetActive(false);
        this.AddObserver(new[] { NotificationExtansion.MSGT_UpdateBalance });
    }

    protected override void Start()
    {
        if (!wired)
        {
            wired = true;
            btn?.OnClick.AddListener(static () => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS, []));
        }

        Refresh();
    }

    public void Refresh()
    {
        var player = PlayerManager.Shared();
        var machine = player.mStateMachine;
        var today = player.GetTodayFruit();
        if (machine == null || today == null)
        {
            return;
        }

        // Every hit on the board posts the balance message: the count is written only when it changed, without garbage.
        var count = machine.GetFruitsCount();
        if (amount != null && count != shownCount)
        {
            shownCount = count;
            Span<char> text = stackalloc char[8];
            count.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
            text[n++] = '/';
            StateMachine.FruitCount.TryFormat(text[n..], out var m, default, CultureInfo.InvariantCulture);
            amount.SetContent(text[..(n + m)]);
        }

        var offers = machine.GetFruitRewardCount() > 0;
        var held = machine.GetFruitAmount(today.fruit_order - 1);
        reddot?.SetActive(offers && held >= today.exchange);
        reddot_1?.SetActive(offers);
    }
}
