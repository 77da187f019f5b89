/*
 * Names the parameters of a board sync in one place for GameApi, whose table of known names takes
 * them all so that requests share one string per name, and whose LargeFields raises the length
 * limit for four of them. Answers writes several of the same names as its own literals, so a value
 * changed here does not reach the answers.
 */
namespace Lumbo.Rules;

/// <summary>The member names of the board sync body, as the client sends them and the server reads them.</summary>
public static class SyncWire
{
    public const string StageBegin = "stage_begin";
    public const string StageEnd = "stage_end";
    public const string ChangeBeginTime = "change_begin_time";
    public const string ChangeBegin = "change_begin";
    public const string ChangeEnd = "change_end";
    public const string FixSlotsBegin = "fix_slots_begin";
    public const string FixSlotsEnd = "fix_slots_end";
    public const string Command = "command";
    /// <summary>
    /// GameApi allows this, ChipsChange and AdInfo 64 * 1024 = 65536 characters each; a name
    /// without its own limit gets 4096.
    /// </summary>
    public const string MoneyChange = "money_change";
    public const string ChipsChange = "chips_change";
    public const string JarStage = "jar_stage";
    public const string JarFruitStage = "jar_fruit_stage";
    /// <summary>
    /// Reaches GameApi's known names through Queues; a name missing there is still read, but as a
    /// new string per request.
    /// </summary>
    public const string JarReserve = "jar_reserve";
    public const string JarFruitReserve = "jar_fruit_reserve";
    public const string SlotsCommonReserve = "slots_common_reserve";
    public const string SlotsAdReserve = "slots_ad_reserve";
    public const string SkillReserve = "skill_reserve";
    public const string Fruit1Reserve = "fruit_1_reserve";
    public const string Fruit2Reserve = "fruit_2_reserve";
    public const string SuperSlotsReserve = "super_slots_reserve";
    public const string BallLifestamp = "ball_lifestamp";
    public const string BallExtra = "ball_extra";
    public const string AdInfo = "ad_info";
    public const string UsersFruit = "users_fruit";

    /// <summary>The reserve queues, in the order the body carries them.</summary>
    public static readonly IReadOnlyList<string> Queues =
    [
        JarReserve, JarFruitReserve, SlotsCommonReserve, SlotsAdReserve, SkillReserve, Fruit1Reserve, Fruit2Reserve,
        SuperSlotsReserve,
    ];
}
