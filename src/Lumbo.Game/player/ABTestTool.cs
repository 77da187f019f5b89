using Lumbo.Game.Net;

namespace Lumbo.Game.Player;

/// <summary>Feature switches, fixed in this build, and the server's test groups.</summary>
public static class ABTestTool
{
    /// <summary>Chip-counted small bombs and timed big bags.</summary>
    public static bool GetV12SkillIsOpen() => true;

    public static bool IsOpenSpin() => true;

    /// <summary>The multiplier button is shown.</summary>
    public static bool IsOpenMultiple() => true;

    public static bool IsOpenDailyTask() => true;

    public static bool IsOpenSuperSlots() => true;

    public static bool IsAddAllFruits() => true;

    public static bool IsOpenPartyTime() => true;

    public static bool IsOpenInvite() => false;

    public static bool IsOpenInviteRank() => false;

    /// <summary>The login answer's test group for the test; null for v12, unknown tests or no groups.</summary>
    public static string? GetServerABTestInfo(ABTestType type, LoginResponce? login)
    {
        var tags = login?.abtest_tags;
        if (tags == null)
        {
            return null;
        }

        return type switch
        {
            ABTestType.video => tags.video,
            ABTestType.fruitRedeem => tags.fruit_to_chips,
            ABTestType.ads_features => tags.ads_features,
            ABTestType.ad_to_fruit => tags.ad_to_fruit_full,
            ABTestType.party_time => tags.party_time,
            ABTestType.v13 => tags.daily_task_and_ball,
            ABTestType.invite => tags.invite,
            _ => null,
        };
    }
}
