using Lumbo.Game.Net;

namespace Lumbo.Game.Features.Missions;

/// <summary>Which of the server's tasks the list shows, and in what order.</summary>
public static class MissionOrder
{
    public const int StatusInProgress = 0;
    public const int StatusClaimable = 1;
    public const int StatusClaimed = 2;

    // Claimable first, so the player sees what pays at once; claimed last.
    private static readonly int[] Passes = [StatusClaimable, StatusInProgress, StatusClaimed];

    /// <summary>The kinds the list knows: 1 daily login, 2 balls used, 3 spins, 4 skills used.</summary>
    public static bool IsListed(MissionData m) => m.task_type is >= 1 and <= 4;

    /// <summary>Known tasks in three passes by status, each pass in the server's order.</summary>
    public static List<MissionData> Arrange(IReadOnlyList<MissionData?>? tasks)
    {
        var list = new List<MissionData>();
        if (tasks == null)
        {
            return list;
        }

        foreach (var status in Passes)
        {
            foreach (var m in tasks)
            {
                if (m != null && IsListed(m) && m.task_status == status)
                {
                    list.Add(m);
                }
            }
        }

        return list;
    }
}
