using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// A component whose values tweens can drive without a getter and setter pair per tween. Each channel is one
/// value (up to four floats); the implementer says what its channels mean.
/// </summary>
public interface ITweenValue
{
    Vector4 GetTweenValue(int channel);

    void SetTweenValue(int channel, Vector4 value);
}
