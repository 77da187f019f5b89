using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>The floor under the pots: every ball that reaches it is taken off the field.</summary>
public sealed class FloorController : Component, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other) => other.GetComponent<BallController>()?.RemoveBall();
}
