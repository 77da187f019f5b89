/*
 * Holds the invite ranking answers: the player's own standing for yesterday and today, a page of
 * ranked players, and the reward table. Standings and rewards are both split into invite and
 * point.
 */
namespace Lumbo.Game.Net;

public class InviteRankInfo
{
    public InviteRankMine? custom_rank;
}

public class InviteRankMine
{
    public InviteRankDay? yesterday;
    public InviteRankDay? today;
    public int valid;
}

public class InviteRankDay
{
    public InviteRankItemModel? invite;
    public InviteRankItemModel? point;
}

public class InviteRankItemModel
{
    public double score;
    public string? rank;
    public string? nickname;
    public string? headimgurl;
}

public class InviteRankList
{
    public List<InviteRankItemModel>? list;
    public int total;
    public int page;
    public string? expire_timestamp;
}

public class InviteRankConfig
{
    public List<InviteRankConfigItemModel>? invite;
    public List<InviteRankConfigItemModel>? point;
}

public class InviteRankConfigItemModel
{
    /// <summary>
    /// A list of numbers here, whereas a player's rank in InviteRankItemModel is text.
    /// </summary>
    public List<int>? rank;
    public double amount;
}
