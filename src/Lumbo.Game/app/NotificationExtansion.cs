/*
 * Lets components register for and post named messages through the one NotificationCenter, which
 * is created when first needed. A post finds its observers by exact name, then sends that name to
 * each live observer's object before it returns, so an observer must be registered beforehand.
 * Nothing here unregisters: the center drops a destroyed observer at the next post of that name.
 */
using Lumbo.Engine;

namespace Lumbo.Game.App;

/// <summary>The message names (each value is the name of the handler it selects) and the calls the game uses.</summary>
public static class NotificationExtansion
{
    /// <summary>
    /// The value is both the lookup key and the handler name, so it must change together with the
    /// handler registered under it.
    /// </summary>
    public const string MSGT_UpdateCharge = "UpdateCharge";
    public const string MSGT_UpdateBalance = "UpdateBalance";
    public const string MSGT_UpdatePotSkill = "UpdatePotSkill";
    public const string MSGT_UpdateSevenData = "UpdateSevenData";
    public const string MSGT_UpdatePartyTimes = "UpdatePartyTimes";
    public const string MSGT_UpdateChargeTimes = "UpdateChargeTimes";
    public const string MSGT_UpdateMoreButtons = "UpdateMoreButtons";
    public const string MSGT_UpdateMultipleTimes = "UpdateMultipleTimes";
    public const string MSGT_UpdatePartyTimePress = "UpdatePartyTimePress";
    public const string MSGT_UpdateSuperSlotsTimes = "UpdateSuperSlotsTimes";
    /// <summary>
    /// Names match whole and case-sensitively: posting "WeChatSuccess" does not reach observers of
    /// "IGWeChatSuccess".
    /// </summary>
    public const string MSGT_IGWeChatSuccess = "IGWeChatSuccess";
    public const string MSGT_WeChatSuccess = "WeChatSuccess";
    public const string MSGT_WeChatFailure = "WeChatFailure";
    public const string MSGT_OnCloseSlots = "OnCloseSlots";
    public const string MSGT_OnSyncCompleted = "OnSyncCompleted";
    public const string MSGT_OnLoginCompleted = "OnLoginCompleted";
    public const string MSGT_OnConfigCompleted = "OnConfigCompleted";
    public const string MSGT_OnRewardVideoClosed = "OnRewardVideoClosed";
    public const string MSGT_OnIntersVideoClosed = "OnIntersVideoClosed";
    public const string MSGT_ShowHomeUI = "ShowHomeUI";
    public const string MSGT_HideChargeUI = "HideChargeUI";
    public const string MSGT_HideMoreButtonUI = "HideMoreButtonUI";
    public const string MSGT_BeginBagFloat = "BeginBagFloat";
    public const string MSGT_ChangeMultiple = "ChangeMultiple";

    /// <summary>Registers <paramref name="observer"/> for each name, in order, on the default center.</summary>
    public static void AddObserver(this Component observer, string[] msgs)
    {
        ArgumentNullException.ThrowIfNull(msgs);
        // Leaves before DefaultCenter(), which could create the persistent center object for
        // nothing.
        if (msgs.Length == 0)
        {
            return;
        }

        var center = NotificationCenter.DefaultCenter();
        foreach (var msg in msgs)
        {
            // A repeated name adds no second entry; an empty one is logged and skipped, and later
            // names still register.
            center.AddObserver(observer, msg);
        }
    }

    /// <summary>Posts <paramref name="msg"/> with <paramref name="data"/> on the default center.</summary>
    public static void PostNotification(this Component? sender, string msg, object? data = null) =>
        NotificationCenter.DefaultCenter().PostNotification(sender, msg, data);
}
