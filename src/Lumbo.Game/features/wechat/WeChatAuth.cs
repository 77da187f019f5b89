using Lumbo.Game.App;
using Lumbo.Game.Host;

namespace Lumbo.Game.Features.WeChat;

/// <summary>The host's WeChat authorisation for a payout, and what each of its answers shows the player.</summary>
public static class WeChatAuth
{
    public const string Cancelled = "100";
    public const string NotInstalled = "102";
    public const string BoundElsewhere = "105";

    /// <summary>Asks the host to authorise <paramref name="fen"/>; <paramref name="onSuccess"/> runs when it does.</summary>
    public static void Authorise(int fen, Action onSuccess) =>
        NativeUtilManager.Shared().AuthWithdraw(fen, (ok, code) => Answer(ok, code, onSuccess));

    public static void Answer(bool ok, string code, Action onSuccess)
    {
        if (ok)
        {
            onSuccess();
            return;
        }

        switch (code)
        {
            case Cancelled:
                GameTool.ShowTip("您取消了授权", 1.5f);
                break;
            case NotInstalled:
                TipsController.ShowContent("温馨提示", "您没有安装微信，请安装后再试", "知道了", false, null, true);
                break;
            case BoundElsewhere:
                TipsController.ShowContent("温馨提示", "您的微信已经被其他用户绑定了", "知道了", false, null, true);
                break;
            default:
                GameTool.ShowTip("授权失败", 1.5f);
                break;
        }
    }
}
