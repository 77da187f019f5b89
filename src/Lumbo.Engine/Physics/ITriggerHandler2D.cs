namespace Lumbo.Engine;

/// <summary>
/// A component that hears overlaps in which either collider is a trigger; both objects hear them. Same timing
/// as <see cref="ICollisionHandler2D"/>. The argument is the collider on the far side.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerStay2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}
