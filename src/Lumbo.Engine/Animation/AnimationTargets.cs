using System.Numerics;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;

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

/// <summary>
/// Writes animated values onto scene objects: transforms and activity directly; colours and sprite frames into
/// an <see cref="IAnimatedGraphic"/> on the object if it has one, otherwise into its interface element (image or
/// text), sprite renderer, or, for alpha, its canvas group. Sprite frames are looked up by name in
/// <see cref="SpriteRegistry.Current"/>.
/// </summary>
public static class AnimationTargets
{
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
                else if (target.GetComponent<Graphic>() is { } element)
                {
                    element.Color = WithChannel(element.Color, property, value);
                }
                else if (target.GetComponent<SpriteRenderer>() is { } renderer)
                {
                    renderer.Color = WithChannel(renderer.Color, property, value);
                }
                else if (property == AnimatedProperty.Alpha && target.GetComponent<CanvasGroup>() is { } group)
                {
                    group.Alpha = value;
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
        else if (SpriteRegistry.Current.Find(sprite) is { } found)
        {
            if (target.GetComponent<Image>() is { } image)
            {
                image.Sprite = found;
            }
            else if (target.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = found;
            }
        }
    }

    private static Color WithChannel(Color c, AnimatedProperty channel, float value) => channel switch
    {
        AnimatedProperty.ColorR => c with { R = value },
        AnimatedProperty.ColorG => c with { G = value },
        AnimatedProperty.ColorB => c with { B = value },
        _ => c with { A = value },
    };
}
