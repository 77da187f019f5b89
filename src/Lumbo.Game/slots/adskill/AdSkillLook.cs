using System.Numerics;
using Lumbo.Game.State;

namespace Lumbo.Game.Slots;

/// <summary>The pictures of one ad skill on the bar (all from the skill atlas) and its title size in units.</summary>
public sealed record AdSkillLook(string Tip, string Icon, string Title, string TitleRunning, Vector2 TitleSize)
{
    private static readonly Dictionary<ITEM_ID, AdSkillLook> Looks = new()
    {
        [ITEM_ID.BALL_FALL_FOLLOW] = new("skill_tips_10balls", "skill_ic_10balls", "skill_10balls", "skill_10balls_golden", new Vector2(144, 48)),
        [ITEM_ID.TOKEN_DOUBLE] = new("skill_tips_2x", "skill_ic_2x", "skill_reward2x", "skill_reward2x_golden", new Vector2(216, 48)),
        [ITEM_ID.STONE_VOID_FILL] = new("skill_tips_fulfill", "skill_ic_fulfill", "skill_fulfill", "skill_fulfill_golden", new Vector2(108, 48)),
        [ITEM_ID.SLOTS] = new("skill_tips_slots", "skill_ic_spin", "skill_spin_now", "skill_spin_now_golden", new Vector2(183, 48)),
        [ITEM_ID.SLOTS_SLOW] = new("skill_tips_slow", "skill_ic_slow", "skill_slow", "skill_slow_golden", new Vector2(210, 48)),
        [ITEM_ID.BALL_JUMP] = new("skill_tips_pinball", "skill_ic_pinball", "skill_pinball", "skill_pinball_golden", new Vector2(126, 48)),
        [ITEM_ID.NONE_STONE] = new("skill_tips_unstoppable", "skill_ic_unstop", "skill_unstop", "skill_unstop_golden", new Vector2(224, 48)),
        [ITEM_ID.STONE_BOMB] = new("skill_tips_bomb", "skill_ic_bomb", "skill_bomb", "skill_bomb_golden", new Vector2(183, 48)),
        [ITEM_ID.ELASTIC_PLATE] = new("skill_tips_blocker", "skill_ic_blocker", "skill_blocker", "skill_blocker_golden", new Vector2(183, 48)),
    };

    /// <summary>Every kind the bar can show.</summary>
    public static IEnumerable<ITEM_ID> Kinds => Looks.Keys;

    /// <summary>The look of an ad skill kind, or null for a kind the bar does not offer.</summary>
    public static AdSkillLook? Of(ITEM_ID kind) => Looks.GetValueOrDefault(kind);
}
