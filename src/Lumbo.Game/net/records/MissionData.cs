namespace Lumbo.Game.Net;

/// <summary>One daily mission.</summary>
public class MissionData
{
    /// <summary>Reward kind.</summary>
    public int reward_type;

    public double reward_amount;

    /// <summary>Target count.</summary>
    public int need_num;

    public int task_id;

    /// <summary>1 can be claimed, 2 claimed.</summary>
    public int task_status;

    /// <summary>Progress.</summary>
    public int real_num;

    public int task_type;
}
