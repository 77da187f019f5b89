using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Player;
using Lumbo.Game.State;

namespace Lumbo.Game.Field;

/// <summary>
/// A reward block on a cell: its scene index, its tag and its hit points. After each accepted hit the block
/// ignores contacts for <see cref="timeInvincible"/> seconds, counted down every frame.
/// </summary>
public abstract class RewardControllerBase : Component, IPoolable, ICollisionHandler2D
{
    protected bool isInvincible;
    protected float invincibleTimer;
    protected float timeInvincible = 0.2f;
    protected float hp;

    public int index;
    public int reward_tag;

    // Bumped each time the pool lends the block out, so a delayed step of an earlier life can tell it is stale.
    private int lendCount;
    private Collider2D? hitCollider;

    public bool IsInvincible => isInvincible;

    public abstract void Kill();

    public abstract void SetHp(float value);

    public abstract float GetHp();

    public void OnTakeFromPool()
    {
        lendCount++;
        isInvincible = false;
        invincibleTimer = 0f;
        OnLent();
    }

    public void OnReturnToPool()
    {
    }

    public virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    public virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected override void Update()
    {
        if (!isInvincible)
        {
            return;
        }

        invincibleTimer -= Time.DeltaTime;
        if (invincibleTimer < 0f)
        {
            isInvincible = false;
        }
    }

    /// <summary>Resets the look a previous life left behind; runs each time the block leaves its pool.</summary>
    protected virtual void OnLent()
    {
    }

    /// <summary>
    /// Starts the invincibility unless it is running; false when the contact must be ignored. A kill is never
    /// ignored and starts nothing.
    /// </summary>
    protected bool AcceptHit(bool kill)
    {
        if (kill)
        {
            return true;
        }

        if (isInvincible)
        {
            return false;
        }

        isInvincible = true;
        invincibleTimer = timeInvincible;
        return true;
    }

    /// <summary>
    /// The start every hit shares: the invincibility gate, the sound and the new hit points, kept within
    /// 0..<paramref name="max"/>. Null when the contact is ignored, or when the play field is gone and the block
    /// took itself away.
    /// </summary>
    protected GameCanvasController? BeginHit(float amount, bool kill, float max, string sound)
    {
        if (!AcceptHit(kill))
        {
            return null;
        }

        PlaySound(sound);
        var canvas = GameTool.GetGameCanvasController();
        hp = Math.Clamp(hp - amount, 0f, max);
        if (canvas == null)
        {
            Debuger.LogError(">>>>>没有获取到 GameCanvasController");
            GameObject.Destroy();
            return null;
        }

        return canvas;
    }

    /// <summary>Turns the block's contact shape on or off; a bursting block must not be hit again.</summary>
    protected void SetHittable(bool on)
    {
        if ((hitCollider ??= GetComponent<Collider2D>()) is { } c)
        {
            c.Enabled = on;
        }
    }

    protected static StateMachine? Machine => PlayerManager.Shared().mStateMachine;

    /// <summary>Books the hit or the kill of this cell with the state machine; what it booked, or 0.</summary>
    protected decimal Report(bool kill)
    {
        var machine = Machine;
        if (machine == null)
        {
            return 0m;
        }

        if (kill)
        {
            machine.KillAt(index);
        }
        else
        {
            machine.HitAt(index);
        }

        return machine.LastHitBooked;
    }

    /// <summary>
    /// The "+amount" tip of a hit: the amount the state machine booked, so the tip and the log never disagree.
    /// A hit that booked nothing shows none.
    /// </summary>
    protected static void ShowBooked(GameCanvasController canvas, GameObject? anchor, decimal booked, int tag, float scale)
    {
        if (booked > 0m)
        {
            canvas.PlayMoneyTip(Vector2.Zero, booked, anchor, tag, scale, 18, Color.Clear, false);
        }
    }

    /// <summary>The cell anchor the block stands on, or its parent when the play field lost it.</summary>
    protected GameObject? Anchor(GameCanvasController? canvas)
    {
        var cell = canvas?.GetAnchor(index);
        return cell ?? GameObject.Parent;
    }

    /// <summary>A ticket for a delayed step: it stays valid while the block keeps this life on its cell.</summary>
    protected int LifeTicket => lendCount;

    protected bool SameLife(int ticket) => !IsDestroyed && lendCount == ticket;

    /// <summary>Takes the block off the board after <paramref name="delay"/> unscaled seconds if it keeps this life.</summary>
    protected void RemoveLater(float delay) => GameTool.DelayAction(BurstStep.Rent(this, null).Run, delay);

    /// <summary>Bursts the pop coin at <paramref name="anchor"/> after <paramref name="delay"/> unscaled seconds if the block keeps this life.</summary>
    protected void BoomPopCoinLater(GameObject anchor, float delay) => GameTool.DelayAction(BurstStep.Rent(this, anchor).Run, delay);

    // A delayed step of a burst, reused so that a burst makes no closure per step. One whose call was dropped
    // never comes back and is simply not reused.
    private sealed class BurstStep
    {
        // Per thread: tests drive several worlds at once.
        [ThreadStatic]
        private static Stack<BurstStep>? spare;

        public readonly Action Run;
        private RewardControllerBase? block;
        private GameObject? popAnchor;
        private int ticket;

        private BurstStep() => Run = Step;

        private static Stack<BurstStep> Prepare()
        {
            var pool = new Stack<BurstStep>(Prepared);
            for (var i = 0; i < Prepared; i++)
            {
                pool.Push(new BurstStep());
            }

            return pool;
        }

        // Enough for the bursts a busy board has waiting at once, made before play needs them.
        private const int Prepared = 16;

        public static BurstStep Rent(RewardControllerBase block, GameObject? popAnchor)
        {
            var pool = spare ??= Prepare();
            var step = pool.Count > 0 ? pool.Pop() : new BurstStep();
            step.block = block;
            step.popAnchor = popAnchor;
            step.ticket = block.LifeTicket;
            return step;
        }

        private void Step()
        {
            var owner = block!;
            var anchor = popAnchor;
            var life = ticket;
            block = null;
            popAnchor = null;
            (spare ??= Prepare()).Push(this);
            if (!owner.SameLife(life))
            {
                return;
            }

            if (anchor != null)
            {
                GameTool.GetGameCanvasController()?.BoomPopCoin(anchor);
            }
            else
            {
                // A board cleared meanwhile took this block already; its cell may hold another one by now.
                owner.Remove(GameTool.GetGameCanvasController(), special: true);
            }
        }
    }

    protected static void PlaySound(string name) => SoundManager.Shared().PlayAudio(name);

    protected void PostBalance() => this.PostNotification(NotificationExtansion.MSGT_UpdateBalance);

    /// <summary>
    /// Takes the block off the board through the play field; when the field does not know it, the block goes
    /// away on its own (a special block also leaves its counter).
    /// </summary>
    protected void Remove(GameCanvasController? canvas, bool special)
    {
        if (canvas != null && canvas.DestroyReward(index))
        {
            return;
        }

        if (special)
        {
            GameCanvasController.ChangeSpecialCount(reward_tag, -1);
        }

        GameObject.Destroy();
    }
}
