using System.Globalization;

namespace Lumbo.Game.Player;

/// <summary>Settings keys kept outside the player record; every key of the game shares one store.</summary>
public static class SettingsKeys
{
    /// <summary>The login token.</summary>
    public const string Authorization = "authorization";

    /// <summary>The sync body waiting to be sent.</summary>
    public const string StateShotCache = "StateShotCache";

    public const string DidShowHands = "did_show_hands";
    public const string HasShowRedeemGuide = "HasShowRedeemGuide";
    public const string HasShowBallGuide = "HasShowBallGuide";
    public const string SendOAID = "SendOAID";
    public const string IsFirstEnter = "is_first_enter";

    /// <summary>"invite_rank_tips_{0}" with the login day.</summary>
    public static string InviteRankTips(int loginDay) =>
        string.Format(CultureInfo.InvariantCulture, "invite_rank_tips_{0}", loginDay);
}
