using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>
/// One ball: its type and look, its launch forces and the shared materials of its type. A ball that slows
/// to a near stop on top of something is nudged free, so no ball ever rests on the board.
/// </summary>
public sealed class BallController : Component, IPoolable
{
    // Below this speed (m/s) for StallSeconds a ball counts as stuck.
    internal const float StallSpeed = 0.25f;
    internal const float StallSeconds = 0.5f;

    // Nudges are cosmetic: they never decide a reward, so they use their own source.
    private static readonly Random Nudges = new(20261);

    public BallType ballType = BallType.Normal;

    /// <summary>Material of normal and thorn balls, shared by every such ball.</summary>
    public PhysicsMaterial2D? normal;

    /// <summary>Material of bouncy balls.</summary>
    public PhysicsMaterial2D? hight;

    /// <summary>Impulse directions for force index 0, 1 and 2.</summary>
    public Vector3[] direction = [new(-0.7f, 0.7f, 0), new(0, 1f, 0), new(0.7f, 0.7f, 0)];

    public float force = 6f;

    private float thrust = -10f;
    private float giavityScale = 1f;
    private float stalled;
    private Rigidbody2D? body;
    private Image? image;

    public Rigidbody2D? Body => body ??= GetComponent<Rigidbody2D>();

    /// <summary>Overrides the launch thrust and gravity scale (the scene's values).</summary>
    public void SetLaunch(float thrustValue, float gravityScaleValue)
    {
        thrust = thrustValue;
        giavityScale = gravityScaleValue;
    }

    public void StartDown() => AddGiavity();

    public void AddGiavity()
    {
        var rb = Body;
        if (rb == null)
        {
            return;
        }

        var up = GameObject.Up;
        rb.AddForce(new Vector2(up.X, up.Y) * thrust);
        rb.GravityScale = giavityScale;
    }

    public void ChangeBallType(BallType type)
    {
        ballType = type;
        switch (type)
        {
            case BallType.Normal:
                SetLook("home_ball", normal);
                break;
            case BallType.Hight:
                SetLook("home_ball_purple", hight);
                break;
            case BallType.Thorn:
                SetLook("home_ball_spike", normal);
                break;
        }
    }

    public void AddIndexForce(int index)
    {
        if (index >= 0 && index < direction.Length)
        {
            AddImpulseForceWithV3(direction[index], force);
        }
    }

    public void AddImpulseForceWithV3(Vector3 dir, float f) => Body?.AddImpulse(new Vector2(dir.X, dir.Y) * f);

    /// <summary>Sets the bounciness of the material this ball uses (every ball of that material changes).</summary>
    public void ChangeBounciness(float value)
    {
        if (Body?.Material is { } m)
        {
            m.Bounciness = value;
        }
    }

    public void ChangeFricition(float value)
    {
        if (Body?.Material is { } m)
        {
            m.Friction = value;
        }
    }

    public float GetBounciness() => Body?.Material?.Bounciness ?? 0f;

    public float GetFricition() => Body?.Material?.Friction ?? 0f;

    public void RemoveBall() => PoolExtension.SetPool(PoolId.Ball, GameObject);

    void IPoolable.OnTakeFromPool() => stalled = 0;

    void IPoolable.OnReturnToPool() => stalled = 0;

    protected override void FixedUpdate()
    {
        var rb = Body;
        if (rb == null || !rb.Simulated)
        {
            return;
        }

        if (rb.Velocity.LengthSquared() >= StallSpeed * StallSpeed)
        {
            stalled = 0;
            return;
        }

        stalled += Time.DeltaTime;
        if (stalled < StallSeconds)
        {
            return;
        }

        // Off whatever holds it: sideways, a little up, never the same way twice in a row for every ball.
        stalled = 0;
        var side = Nudges.Next(2) == 0 ? -1f : 1f;
        rb.AddImpulse(new Vector2(side * (1.2f + (float)Nudges.NextDouble()), 1f) * rb.Mass);
    }

    private void SetLook(string sprite, PhysicsMaterial2D? material)
    {
        image ??= GetComponent<Image>();
        SpriteManager.Shared().LoadImagePath(image, sprite, AtlasName.Home, true);
        if (Body is { } rb)
        {
            rb.Material = material;
        }
    }
}
