using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.WeChat;

/// <summary>"panel_bind_tip": asks the player to bind WeChat; "bind" runs the opener's action, if it gave one.</summary>
public sealed class WeChatBindTipController : UIPanelBase, IMessageReceiver
{
    public Button? mLoginBtn;
    public Button? mCloseWeChatBtn;
    public GameObject? mLoginText;
    public GameObject? mLoading;
    public Text? desc;
    public Action? finish;

    public void RegisterMessages(MessageTable messages) =>
        messages.On(NotificationExtansion.MSGT_WeChatSuccess, static () => { }).On(NotificationExtansion.MSGT_WeChatFailure, static () => { });

    protected override void Awake()
    {
        this.AddObserver(new[] { NotificationExtansion.MSGT_WeChatSuccess, NotificationExtansion.MSGT_WeChatFailure });
        mLoginBtn?.OnClick.AddListener(OnBind);
        mCloseWeChatBtn?.OnClick.AddListener(OnClose);
    }

    public override void OnOpenUI(object[] objs)
    {
        if (objs.Length >= 1 && desc != null)
        {
            desc.Content = objs[0] as string ?? string.Empty;
        }

        // An opening with only a text asks for nothing: an earlier opener's action must not run on "bind".
        finish = objs.Length >= 2 ? objs[1] as Action : null;
        // A prompt hidden by "bind" would come back busy and dead.
        Idle();
    }

    private void OnBind()
    {
        if (mLoginBtn != null)
        {
            mLoginBtn.Interactable = false;
        }

        mLoading?.SetActive(true);
        mLoginText?.SetActive(false);
        finish?.Invoke();
        HideSelf();
    }

    private void OnClose()
    {
        Idle();
        HideSelf();
    }

    private void Idle()
    {
        if (mLoginBtn != null)
        {
            mLoginBtn.Interactable = true;
        }

        mLoading?.SetActive(false);
        mLoginText?.SetActive(true);
    }
}
