/*
 * Turns a ball entering a pot's mouth into that pot's effect. The moving pot asks the field to
 * start the slots, while a bottom pot casts its skill through PotSkillController and then removes
 * the ball. Both light the pot through the PotController on the parent object.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Host;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>The trigger of a pot's mouth: 0 is the moving pot, 1 … 4 the bottom pots from the left.</summary>
public sealed class PotColliderController : Component, ITriggerHandler2D
{
    public int PotIndex;

    /// <summary>
    /// Copied from PotIndex once in Awake; the trigger reads this copy, so a later change to
    /// PotIndex has no effect.
    /// </summary>
    private int mPotIndex;

    /// <summary>The pot's root: the collider sits on the pot object, which sits on the root.</summary>
    public GameObject? GetPot() => GameObject.Parent?.Parent;

    protected override void Awake() => mPotIndex = PotIndex;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var machine = PlayerManager.Shared().mStateMachine;
        // When this check reports true the hit counts for nothing: no skill is cast and the ball
        // is not removed.
        if (machine != null && machine.CheckNetworkLostConnect())
        {
            return;
        }

        if (mPotIndex == 0)
        {
            // Remaining super slots time only skips this call; MovePotHit below runs either way.
            if (PlayerManager.Shared().GetSpuerSlotsTime() <= 0)
            {
                machine?.BallThroughSlots();
            }

            MovePotHit();
        }
        else if (mPotIndex >= 1 && mPotIndex <= 4)
        {
            BottomPotHit();
            other.GetComponent<BallController>()?.RemoveBall();
        }
    }

    private void MovePotHit()
    {
        var field = GameTool.GetGameCanvasController();
        // If the field declines to start the slots, the pot gives no light, sound or word.
        if (field == null || !field.StartSlotsOrSuperSlots(false, false))
        {
            return;
        }

        GameObject.Parent?.GetComponent<PotController>()?.PlayHit();
        SoundManager.Shared().PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        var root = GetPot();
        if (root != null)
        {
            var p = root.LocalPosition;
            field.PlayFloatWordEffect("effect_slots_chance", new Vector2(p.X, p.Y + 0.8f), null);
        }
    }

    private void BottomPotHit()
    {
        PotSkillController.Instance?.UseSkillWithPotIndex(mPotIndex);
        GameObject.Parent?.GetComponent<PotController>()?.PlayHit();
        SoundManager.Shared().PlayAudio(AudioName.AUDIO_BOTTOM_POT_EFFECT);
        FunnelTool.SendEvent(FunnelTool.Reward_get);
    }
}
