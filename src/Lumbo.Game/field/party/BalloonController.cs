/*
 * Moves a balloon back and forth between two points and handles its popping. Awake records the
 * path, each fixed step advances along it, and a touch reports to the state machine and the field
 * before hiding the balloon. ResetPostion puts it back at the start with a grace period, but does
 * not activate the object; that is left to the caller.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Field;

/// <summary>A balloon sweeping sideways across the field; a ball that touches it pops it and sends energy to the walls.</summary>
public sealed class BalloonController : Component, ITriggerHandler2D
{
    // After reappearing a balloon cannot be popped for this long.
    internal const float GraceSeconds = 1f;

    public float speed = 200f;

    /// <summary>The far end of the path, at any height: the balloon keeps its own.</summary>
    public GameObject? mMovePosition;

    public Vector3 mStartPosition;
    public Vector3 mEndPosition;
    public bool mReverse;
    /// <summary>
    /// The speed in use: Awake copies it from speed, and SetSpeed changes only this one.
    /// </summary>
    public float mSpeed;
    public bool can = true;

    private Collider2D? body;
    private Action? allow;

    public void SetSpeed(float value) => mSpeed = value;

    public void ResetPostion()
    {
        can = false;
        // Counted in unscaled time, so slowing or pausing the game does not stretch the grace; the
        // delegate is kept to avoid a new one per reset.
        InvokeUnscaled(allow ??= Allow, GraceSeconds);
        GameObject.LocalPosition = mStartPosition;
        mReverse = false;
        if (body != null)
        {
            body.Enabled = true;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var field = GameTool.GetGameCanvasController();
        var machine = PlayerManager.Shared().mStateMachine;
        if (field == null || machine == null)
        {
            GameObject.SetActive(false);
            return;
        }

        if (!GameObject.ActiveInHierarchy || !can)
        {
            return;
        }

        if (body != null)
        {
            // Stops a second ball from popping the same balloon; ResetPostion enables it again.
            body.Enabled = false;
        }

        machine.BalloonCollision();
        field.BoomBallon(GameObject);
        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        body = GetComponent<Collider2D>();
        mStartPosition = GameObject.LocalPosition;
        // With no target set, both ends coincide and the balloon stays where it is.
        var end = mMovePosition?.LocalPosition ?? mStartPosition;
        mEndPosition = new Vector3(end.X, mStartPosition.Y, mStartPosition.Z);
        mSpeed = speed;
    }

    protected override void FixedUpdate()
    {
        var target = mReverse ? mStartPosition : mEndPosition;
        var next = MovePotController.MoveTowards(GameObject.LocalPosition, target, mSpeed * Time.DeltaTime);
        GameObject.LocalPosition = next;
        // The exact comparison relies on MoveTowards landing on the target instead of passing it;
        // only X is compared because both ends share Y and Z.
        if (!mReverse && next.X == mEndPosition.X)
        {
            mReverse = true;
        }
        else if (mReverse && next.X == mStartPosition.X)
        {
            mReverse = false;
        }
    }

    private void Allow() => can = true;
}
