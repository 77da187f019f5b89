/*
 * Selects which login tag ABTestTool.GetServerABTestInfo returns; v13, for example, gives
 * daily_task_and_ball.
 */
namespace Lumbo.Game.Player;

/// <summary>The server's A/B tests.</summary>
public enum ABTestType
{
    video = 1,
    v12 = 3,
    fruitRedeem = 5,
    ads_features = 6,
    ad_to_fruit = 7,
    party_time = 8,
    v13 = 9,
    invite = 10,
}
