using System.Numerics;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.Rewards;

/// <summary>The reward dialog as the panel manager offers it to every feature.</summary>
public static class RewardTipsExtensions
{
    public static void ShowRewardTips(this UIPanelManager manager, ECPMRewardResponce responce, Vector3 to, string? adpos, bool show_ani, Action? action) =>
        RewardTipController.ShowContent(responce, to, adpos, show_ani, action);
}
