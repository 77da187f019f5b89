using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>The small pieces the field's builders make their objects from.</summary>
internal static class FieldParts
{
    /// <summary>A new child of that name at <paramref name="at"/>.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 at) =>
        new(name, parent) { LocalPosition = new Vector3(at, 0) };

    /// <summary>A child another builder made first; its absence is a fault of the build order, not of play.</summary>
    public static GameObject Existing(GameObject parent, string path) =>
        parent.Find(path) ?? throw new InvalidOperationException($"The field has no \"{path}\" to build into.");

    // Pictures on the field let taps through to the board unless they stand for a control.
    public static Image Picture(GameObject o, string sprite, AtlasName atlas, float w, float h)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent(new Image { RaycastTarget = false });
        image.RectTransform.Size = new Vector2(w, h);
        SpriteManager.Shared().LoadImagePath(image, sprite, atlas, false);
        return image;
    }

    public static Text Label(GameObject parent, string name, string content, int size, Vector2 at)
    {
        var o = Child(parent, name, at);
        var text = o.AddComponent(new Text { RaycastTarget = false, FontSize = size, Alignment = TextAnchor.MiddleCenter });
        text.Content = content;
        text.RectTransform.Size = new Vector2(Math.Max(200, content.Length * size), size * 1.4f);
        return text;
    }

    public static void Burst(GameObject parent, string name, int count)
    {
        var o = Child(parent, name, Vector2.Zero);
        o.AddComponent(new ParticleSystem
        {
            // Without a picture the particles would show as plain squares.
            Sprite = SpriteManager.Shared().SpriteImagePath("home_sparkle", AtlasName.Home),
            PlayOnAwake = false,
            Duration = 0.6f,
            StartLifetime = new FloatRange(0.4f, 0.8f),
            StartSpeed = new FloatRange(120f, 320f),
            StartSize = new FloatRange(10f, 24f),
            StartColor = new Color(1f, 0.9f, 0.45f, 1f),
            Direction = 90f,
            Spread = 120f,
        }.AddBurst(0f, count));
    }
}
