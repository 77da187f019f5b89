/*
 * Supplies the nodes that wallet panels are put together from, so that pictures, labels and
 * buttons get the same settings everywhere. The helpers go through ShellContent to make a node and
 * give it a sprite or text, then adjust touch handling, wrapping or outline. The coloured buttons
 * share Pill, while Title and Outlined build on Label. No state is kept beyond the fixed colours
 * and the screen size; buttons are returned without listeners, which the caller has to add.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.CashOut;

/// <summary>The building blocks the wallet's panels share: roots, cards, buttons and labels in the house look.</summary>
internal static class WalletContent
{
    public static readonly Color Ink = ShellContent.Ink;
    public static readonly Color Gold = ShellContent.Gold;
    public static readonly Color Red = Color.FromBytes(0xD4, 0x16, 0x2F);
    public static readonly Color ChipInk = Color.FromBytes(0x3A, 0x2A, 0xB0);
    public static readonly Color Grey = Color.FromBytes(0x6E, 0x64, 0x80);
    public static readonly Color Orange = Color.FromBytes(0xF0, 0x7A, 0x10);
    public static readonly Color Green = Color.FromBytes(0x22, 0x8A, 0x36);
    /// <summary>
    /// The three inks below are outline colours for button labels; the letters themselves are
    /// white, as Outlined sets them.
    /// </summary>
    private static readonly Color ButtonInk = Color.FromBytes(0x8A, 0x4B, 0x00);
    private static readonly Color PurpleInk = Color.FromBytes(0x3A, 0x13, 0x80);
    private static readonly Color GreenInk = Color.FromBytes(0x14, 0x60, 0x2A);

    /// <summary>
    /// Taken from the canvas reference size, so masks and backgrounds cover the reference area, not
    /// a measured device size.
    /// </summary>
    public static readonly Vector2 ScreenSize = new(UICanvas.ReferenceWidthDefault, UICanvas.ReferenceHeightDefault);

    /// <summary>A panel root over a dimming mask that takes the touches meant for the board.</summary>
    public static GameObject Root(string name, GameObject parent) => ShellContent.DialogRoot(name, parent);

    /// <summary>A full-screen panel: the home background under a violet veil.</summary>
    public static GameObject Screenful(string name, GameObject parent)
    {
        var root = PanelRegistry.NewRoot(name, parent);
        RectTransform.Of(root).Size = ScreenSize;
        var bg = ShellContent.Node("bg", root, Vector2.Zero, ScreenSize);
        // Takes touches, as the mask does, so that a tap on an empty spot ends at this panel.
        ShellContent.Picture(bg, SpriteName.home_bg, Color.White).RaycastTarget = true;
        Mask(root, "mask", new Color(0.08f, 0.03f, 0.2f, 0.55f));
        return root;
    }

    public static GameObject Mask(GameObject parent, string name, Color colour)
    {
        // Centred on the parent at full reference size, so the parent should itself be centred on
        // the screen for the mask to cover it.
        var mask = ShellContent.Node(name, parent, Vector2.Zero, ScreenSize);
        ShellContent.Picture(mask, "com_mask", colour).RaycastTarget = true;
        return mask;
    }

    /// <summary>
    /// Leaves touch handling as ShellContent.Picture sets it, unlike Picture below, which switches
    /// it off.
    /// </summary>
    public static GameObject Card(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var card = ShellContent.Node(name, parent, at, size);
        ShellContent.Picture(card, sprite, Color.White);
        return card;
    }

    public static Image Picture(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var image = ShellContent.Picture(ShellContent.Node(name, parent, at, size), sprite, Color.White);
        // Decoration must not catch the pointer, or an icon lying over a button would take its
        // taps.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, string content, int size, Color colour, Vector2 at, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = ShellContent.Label(parent, name, content, size, colour, at, box);
        text.Alignment = align;
        // Text stays on one line, so the caller has to choose a box and size that fit the content;
        // a longer note needs Wrap set on the returned text.
        text.Wrap = false;
        return text;
    }

    /// <summary>A title in gold with a dark outline, readable on the pale card and on the dark screen alike.</summary>
    public static Text Title(GameObject parent, string content, Vector2 at, int size = 56)
    {
        // The box grows with the font to leave room for the outline: size 56 gives a height of 84.
        var title = Label(parent, "title", content, size, Gold, at, new Vector2(680, size * 1.5f));
        title.OutlineColor = Ink;
        title.OutlineWidth = 3;
        return title;
    }

    public static Button Yellow(GameObject parent, string name, string label, Vector2 at, Vector2 size, int text = 44) =>
        Pill(parent, name, SpriteName.com_btn_yellow, ButtonInk, label, at, size, text);

    public static Button Purple(GameObject parent, string name, string label, Vector2 at, Vector2 size, int text = 34) =>
        Pill(parent, name, "com_btn_purple", PurpleInk, label, at, size, text);

    /// <summary>
    /// Passes a null label, so Pill adds no text node and the size 0 is never used; the caller puts
    /// its own content on the button.
    /// </summary>
    public static Button GreenButton(GameObject parent, string name, Vector2 at, Vector2 size) =>
        Pill(parent, name, "com_btn_green", GreenInk, null, at, size, 0);

    /// <summary>
    /// The ink colours the outline, not the letters, which are white whatever is passed.
    /// </summary>
    public static Text Outlined(GameObject parent, string name, string content, int size, Color ink, Vector2 at, Vector2 box)
    {
        var text = Label(parent, name, content, size, Color.White, at, box);
        text.OutlineColor = ink;
        text.OutlineWidth = 3;
        return text;
    }

    public static Button Close(GameObject parent, Vector2 at, string name = "btn_close")
    {
        var close = ShellContent.Node(name, parent, at, new Vector2(92, 92));
        ShellContent.Picture(close, "com_btn_close", Color.White);
        return close.AddComponent<Button>();
    }

    /// <summary>
    /// Position and name are fixed, so a parent can hold one such button, and it expects a parent
    /// centred on the screen: x -462 and y 870 are offsets from the centre.
    /// </summary>
    public static Button Back(GameObject parent)
    {
        var back = ShellContent.Node("btn_back", parent, new Vector2(-462, 870), new Vector2(96, 96));
        ShellContent.Picture(back, "com_redeem_back", Color.White);
        return back.AddComponent<Button>();
    }

    private static Button Pill(GameObject parent, string name, string sprite, Color ink, string? label, Vector2 at, Vector2 size, int text)
    {
        var o = ShellContent.Node(name, parent, at, size);
        ShellContent.Picture(o, sprite, Color.White);
        var button = o.AddComponent<Button>();
        if (label != null)
        {
            // The label box is inset by 15 at the sides and 10 above and below: a 400 by 120
            // button gets a box of 370 by 100.
            Outlined(o, "Text", label, text, ink, Vector2.Zero, new Vector2(size.X - 30, size.Y - 20));
        }

        return button;
    }
}
