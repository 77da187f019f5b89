using System.Numerics;
using Lumbo.Engine;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;

namespace Lumbo.Game.Tests.Field.Balls;

public sealed class TunnelTests : SceneStaticsTest
{
    [Theory]
    // m/s sideways: slow enough to go unswept, just over the line, and far beyond it.
    [InlineData(-8f)]
    [InlineData(15f)]
    [InlineData(-40f)]
    [InlineData(60f)] // far beyond any ball in play (about 16 m/s at most)
    public void A_ball_thrown_hard_at_a_side_wall_stays_on_the_board(float speed)
    {
        using var f = new EffectsFieldWalls();
        var ball = f.Field.CreateBall(new Vector2(0, 300), -1)!;
        ball.GameObject.LocalPosition = new Vector3(0, 300, 0);
        var rb = ball.GameObject.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        GameLoop.RunFrames(1);
        rb.Velocity = new Vector2(speed, 0.5f);

        // A hard hit may press into a wall for a step; past the wall's middle it would come out on the far side.
        const float wallMiddle = FieldContent.SideWallInnerX + 100f;
        for (var i = 0; i < 40; i++)
        {
            GameLoop.RunFrames(1);
            Assert.InRange(ball.GameObject.LocalPosition.X, -wallMiddle, wallMiddle);
        }

        Assert.InRange(ball.GameObject.LocalPosition.X, -FieldContent.SideWallInnerX, FieldContent.SideWallInnerX);
    }

    /// <summary>The built field with its walls and balls, on an empty board.</summary>
    private sealed class EffectsFieldWalls : IDisposable
    {
        private readonly Effects.EffectsField inner = new(null);

        public GameCanvasController Field => inner.Canvas;

        public void Dispose() => inner.Dispose();
    }
}
