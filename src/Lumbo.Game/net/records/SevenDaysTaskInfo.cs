namespace Lumbo.Game.Net;

/// <summary>The seven-day event: the tasks of each day and the points gathered.</summary>
public class SevenDaysTaskInfo
{
    public List<SevenDaysTaskInfoItem>? day_1;
    public List<SevenDaysTaskInfoItem>? day_2;
    public List<SevenDaysTaskInfoItem>? day_3;
    public List<SevenDaysTaskInfoItem>? day_4;
    public List<SevenDaysTaskInfoItem>? day_5;
    public List<SevenDaysTaskInfoItem>? day_6;
    public List<SevenDaysTaskInfoItem>? day_7;

    /// <summary>Points gathered.</summary>
    public int score;

    /// <summary>Today's day of the event, 1-based.</summary>
    public int now_days;

    public int end_timestamp;
}

/// <summary>One task of the seven-day event.</summary>
public class SevenDaysTaskInfoItem
{
    public int task_id;
    public int score;
    public int need_num;

    /// <summary>1 can be claimed, 2 claimed.</summary>
    public int task_status;

    /// <summary>Progress.</summary>
    public double real_num;
}
