using System.Globalization;
using System.Numerics;

namespace Lumbo.Desktop.Boot;

/// <summary>
/// The temporary boot picture's state: a percentage climbing in the login's three steps and a ball that
/// falls and bounces, in canvas units from the top-left corner.
/// </summary>
public sealed class BootScreen
{
    private const float Gravity = 2600f;
    private const float Floor = 1230f;
    private const float Restitution = 0.55f;

    private float elapsed;
    private float ballY = 520f;
    private float ballSpeed;

    /// <summary>0, 30, 60 or 100: the login steps answered so far.</summary>
    public int Percent { get; private set; }

    public Vector2 Ball => new(540f, ballY);

    public float Elapsed => elapsed;

    public void Update(float dt)
    {
        elapsed += dt;
        // Stands in for the three login steps until the real sequence drives the boot screen.
        Percent = elapsed switch { < 0.4f => 0, < 0.9f => 30, < 1.4f => 60, _ => 100 };
        ballSpeed += Gravity * dt;
        ballY += ballSpeed * dt;
        if (ballY > Floor)
        {
            ballY = Floor;
            ballSpeed = -ballSpeed * Restitution;
            if (MathF.Abs(ballSpeed) < 200f)
            {
                // Drop again from the top once it has settled.
                ballY = 520f;
                ballSpeed = 0;
            }
        }
    }

    public string PercentText => string.Create(CultureInfo.InvariantCulture, $"加载中 {Percent}%");
}
