using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>
/// Flies its object in the plane toward a target's local position (or a fixed point) at a steady speed and calls
/// <see cref="Finish"/> on arrival. Mover and target share one coordinate frame (the play field's origin).
/// </summary>
public sealed class RewardMoveAniController : Component
{
    public Action? Finish;
    public GameObject? mTarget;
    public Vector3 vTarget;
    public bool IsAnimation;
    public float Speed = 1000f;

    // What the play field asked for on arrival: the pool the flyer returns to.
    private PoolId returnPool;

    /// <summary>Starts toward <paramref name="target"/>; the flyer goes back to <paramref name="pool"/> before <paramref name="finish"/> runs.</summary>
    public void StartMove(GameObject? target, float speed, PoolId pool, Action? finish)
    {
        mTarget = target;
        vTarget = target?.LocalPosition ?? Vector3.Zero;
        Begin(speed, pool, finish);
    }

    /// <summary>Starts toward a fixed local point.</summary>
    public void StartMove(Vector3 target, float speed, PoolId pool, Action? finish)
    {
        mTarget = null;
        vTarget = target;
        Begin(speed, pool, finish);
    }

    protected override void Update()
    {
        if (!IsAnimation)
        {
            return;
        }

        // A target destroyed in flight keeps its last position as the goal.
        if (mTarget is { IsDestroyed: false } t)
        {
            vTarget = t.LocalPosition;
        }

        var pos = GameObject.LocalPosition;
        var here = new Vector2(pos.X, pos.Y);
        var goal = new Vector2(vTarget.X, vTarget.Y);
        var next = MoveTowards(here, goal, Speed * Time.DeltaTime);
        GameObject.LocalPosition = new Vector3(next, pos.Z);
        if (next == goal)
        {
            Arrive(returnToPool: true);
        }
    }

    protected override void OnDestroy()
    {
        // Whoever waits for the landing must still hear of it.
        if (IsAnimation)
        {
            Arrive(returnToPool: false);
        }
    }

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxStep || len == 0 ? to : from + (d / len * maxStep);
    }

    private void Begin(float speed, PoolId pool, Action? finish)
    {
        Speed = speed;
        returnPool = pool;
        Finish = finish;
        IsAnimation = true;
    }

    private void Arrive(bool returnToPool)
    {
        IsAnimation = false;
        var finish = Finish;
        Finish = null;
        mTarget = null;
        if (returnToPool && returnPool != PoolId.None && !GameObject.IsDestroyed)
        {
            PoolExtension.SetPool(returnPool, GameObject);
        }

        finish?.Invoke();
    }
}
