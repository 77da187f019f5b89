namespace Lumbo.Engine;

/// <summary>
/// A component that hears solid contacts of the colliders on its object. Calls come after each physics step:
/// enter once when two colliders start touching, stay on every later step while they touch, exit once when they
/// part or one of them is switched off, deactivated or destroyed. Implement only the calls you need.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision)
    {
    }

    void OnCollisionStay2D(Collision2D collision)
    {
    }

    void OnCollisionExit2D(Collision2D collision)
    {
    }
}
