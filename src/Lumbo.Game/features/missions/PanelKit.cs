using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.Missions;

/// <summary>The pieces both panels are made of: the dimmed root, the card with its ribbon, labels, pictures, buttons.</summary>
internal static class PanelKit
{
    public static readonly Color Ink = ShellContent.Ink;
    public static readonly Color Gold = ShellContent.Gold;
    public static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);
    public static readonly Color PurpleInk = Color.FromBytes(0x3A, 0x13, 0x80);
    public static readonly Color GreyInk = Color.FromBytes(0x3A, 0x3E, 0x4D);
    public static readonly Color RewardInk = Color.FromBytes(0xC2, 0x41, 0x0C);

    public static GameObject Root(string name, GameObject parent) => ShellContent.DialogRoot(name, parent);

    /// <summary>The card "img_bg" with its title ribbon across the top edge.</summary>
    public static GameObject Card(GameObject root, Vector2 at, Vector2 size, string caption)
    {
        var card = ShellContent.Node("img_bg", root, at, size);
        ShellContent.Picture(card, "com_card", Color.White);
        var ribbon = Picture(card, "title_bg", "com_card_title", new Vector2(0, (size.Y / 2f) - 10f), new Vector2(560, 110));
        var title = ShellContent.Label(ribbon.GameObject, "title", caption, 54, Color.White, new Vector2(0, 4), new Vector2(440, 80));
        title.OutlineColor = Color.FromBytes(0x7A, 0x10, 0x1E);
        title.OutlineWidth = 3;
        return card;
    }

    public static Image Picture(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var o = ShellContent.Node(name, parent, at, size);
        var image = ShellContent.Picture(o, sprite, Color.White);
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, string content, int size, Color color, Vector2 at, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = ShellContent.Label(parent, name, content, size, color, at, box);
        text.Alignment = align;
        return text;
    }

    /// <summary>White lettering with a dark edge, for labels on coloured buttons and bars.</summary>
    public static Text Lettering(GameObject parent, string name, string content, int size, Color edge, Vector2 at, Vector2 box)
    {
        var text = ShellContent.Label(parent, name, content, size, Color.White, at, box);
        text.OutlineColor = edge;
        // An edge of at least one and a half pixels in the default window carries the white letters on any fill.
        text.OutlineWidth = size >= 44 ? 3.5f : 3f;
        return text;
    }

    public static Button Button(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var o = ShellContent.Node(name, parent, at, size);
        var image = ShellContent.Picture(o, sprite, Color.White);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// A close element: the trigger the panel listens to, and a button so that anything pressing the panel's
    /// buttons can find the way out too.
    /// </summary>
    public static GameObject Close(GameObject parent, string name, Vector2 at)
    {
        var close = ShellContent.Node(name, parent, at, new Vector2(92, 92));
        ShellContent.Picture(close, "com_btn_close", Color.White);
        close.AddComponent<OnTriggerEvent>();
        close.AddComponent<Button>();
        return close;
    }
}
