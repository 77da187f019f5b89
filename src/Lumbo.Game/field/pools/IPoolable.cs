namespace Lumbo.Game.Field;

/// <summary>
/// A component of a pooled object that resets itself: <see cref="OnTakeFromPool"/> runs when the object is lent
/// out, <see cref="OnReturnToPool"/> when it comes back.
/// </summary>
public interface IPoolable
{
    void OnTakeFromPool();

    void OnReturnToPool();
}
