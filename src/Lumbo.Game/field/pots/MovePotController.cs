using System.Numerics;
using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>Sweeps the moving pot back and forth between where it starts and its end marker, at constant speed.</summary>
public sealed class MovePotController : Component
{
    /// <summary>Travel speed in play field units per second.</summary>
    public float speed = 300f;

    /// <summary>The far end of the path; shares the pot's parent.</summary>
    public GameObject? mMovePosition;

    public Vector3 mStartPosition;
    public Vector3 mEndPosition;
    public bool mReverse;
    public float mSpeed;

    public void SetSpeed(float value) => mSpeed = value;

    protected override void Awake()
    {
        mStartPosition = GameObject.LocalPosition;
        mEndPosition = mMovePosition?.LocalPosition ?? mStartPosition;
        mSpeed = speed;
    }

    protected override void FixedUpdate()
    {
        var pos = GameObject.LocalPosition;
        var target = mReverse ? mStartPosition : mEndPosition;
        var next = MoveTowards(pos, target, mSpeed * Time.DeltaTime);
        GameObject.LocalPosition = next;
        if (!mReverse && next.X == mEndPosition.X && next.Y == mEndPosition.Y)
        {
            mReverse = true;
        }
        else if (mReverse && next.X == mStartPosition.X && next.Y == mStartPosition.Y)
        {
            mReverse = false;
        }
    }

    /// <summary>Moves in the plane by at most <paramref name="step"/>, landing exactly on the target.</summary>
    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        var length = d.Length();
        if (length <= step || length == 0)
        {
            return new Vector3(to.X, to.Y, from.Z);
        }

        var p = new Vector2(from.X, from.Y) + (d / length * step);
        return new Vector3(p.X, p.Y, from.Z);
    }
}
