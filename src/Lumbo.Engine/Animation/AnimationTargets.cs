using System.Numerics;

namespace Lumbo.Engine;

/// <summary>
/// A component that takes animated colours and sprite frames itself: interface elements, sprite renderers, or
/// content that draws procedurally.
/// </summary>
public interface IAnimatedGraphic
{
    /// <summary>Sets one colour channel (0…1): <see cref="AnimatedProperty.ColorR"/> … <see cref="AnimatedProperty.Alpha"/>.</summary>
    void SetAnimatedColor(AnimatedProperty channel, float value);

    void SetAnimatedSprite(string spriteName);
}

/// <summary>Writes animated values onto scene objects.</summary>
public static class AnimationTargets
{
    /// <summary>
    /// Colour and sprite writes for objects without an <see cref="IAnimatedGraphic"/> component (the interface
    /// layer installs these for its element types). Return false when the object has nothing to take the value.
    /// </summary>
    public static Func<GameObject, AnimatedProperty, float, bool>? ColorWriter { get; set; }

    public static Func<GameObject, string, bool>? SpriteWriter { get; set; }

    internal static void Write(GameObject target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX:
                target.LocalPosition = target.LocalPosition with { X = value };
                break;
            case AnimatedProperty.PositionY:
                target.LocalPosition = target.LocalPosition with { Y = value };
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = new Vector3(value, value, target.LocalScale.Z);
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = value;
                break;
            case AnimatedProperty.Active:
                target.SetActive(value >= 0.5f);
                break;
            default:
                if (target.GetComponent<IAnimatedGraphic>() is { } graphic)
                {
                    graphic.SetAnimatedColor(property, value);
                }
                else
                {
                    ColorWriter?.Invoke(target, property, value);
                }

                break;
        }
    }

    internal static float Read(GameObject target, AnimatedProperty property) => property switch
    {
        AnimatedProperty.PositionX => target.LocalPosition.X,
        AnimatedProperty.PositionY => target.LocalPosition.Y,
        AnimatedProperty.ScaleX or AnimatedProperty.Scale => target.LocalScale.X,
        AnimatedProperty.ScaleY => target.LocalScale.Y,
        AnimatedProperty.Rotation => target.LocalRotation,
        AnimatedProperty.Active => target.ActiveSelf ? 1 : 0,
        _ => 1f,
    };

    internal static void WriteSprite(GameObject target, string sprite)
    {
        if (target.GetComponent<IAnimatedGraphic>() is { } graphic)
        {
            graphic.SetAnimatedSprite(sprite);
        }
        else
        {
            SpriteWriter?.Invoke(target, sprite);
        }
    }
}
