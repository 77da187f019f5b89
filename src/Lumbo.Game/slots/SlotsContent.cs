using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Slots;

/// <summary>
/// The two slot machines' scene content, built by code under "slots": the fruit machine "slots/slots" with three
/// reels and the ten lamps, the super machine "slots/slots_super" with six reels and its time label; each with its
/// reward-list button. Reel strips hold "Image_1" … "Image_13" one symbol spacing apart.
/// </summary>
public static class SlotsContent
{
    public const string RootName = "slots";
    public const string MachineName = "slots";
    public const string SuperName = "slots_super";

    /// <summary>Where both machines rest on the play field (top centre, above the drop line).</summary>
    public static readonly Vector3 RestPosition = new(0, 738, 0);
    public const float MachineScale = 0.8f;

    /// <summary>The super machine's frame width, as its art is drawn.</summary>
    public const int SuperWidth = 830;

    private static readonly Vector3 SuperOffset = new(36, 0, 0);

    private const float SymbolSpacing = 108f;

    // The entry cup sweeps along the machine's lower edge (the jars' canvas, 17) and the word a ball through it
    // brings up appears there (31): the lamps, the time and the reward-list button stand in front of both, so
    // neither hides them.
    private const int OverCupOrder = 32;
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x4A);
    private static readonly Color Ink = Color.FromBytes(0x3A, 0x1A, 0x08);

    /// <summary>Adds "slots" with both machines under the play field's root; the super machine starts hidden.</summary>
    public static GameObject Build(GameObject gameCanvas)
    {
        var root = new GameObject(RootName, gameCanvas);
        BuildMachine(root);
        BuildSuper(root);
        return root;
    }

    private static void BuildMachine(GameObject root)
    {
        var machine = Node(MachineName, root, RestPosition, new Vector2(760, 340));
        machine.LocalScale = new Vector3(MachineScale, MachineScale, 1f);
        // The frame takes taps on the whole machine, reels included, so none of them drops a ball.
        Picture(machine, "frame", "slots_frame", Vector2.Zero, new Vector2(760, 340)).RaycastTarget = true;
        for (var i = 0; i < SlotsController.ReelCount; i++)
        {
            Reel(machine, "slots_item_" + i, new Vector2(-200 + (200 * i), 4), 1f);
        }

        var bar = Picture(machine, "lamps", "slots_lamp_bar", new Vector2(0, -196), new Vector2(440, 44));
        bar.GameObject.AddComponent(new UICanvas { SortingOrder = OverCupOrder });
        var controller = new SlotsController();
        for (var i = 0; i < SlotsController.LampCount; i++)
        {
            controller.images.Add(Picture(bar.GameObject, "lamp_" + i, SpriteName.slots_superslots_b, new Vector2(-189 + (42 * i), 0), new Vector2(34, 34)));
        }

        RewardButton(machine, new Vector2(300, -196));
        machine.AddComponent(controller);
        // Before the first spin the reels must not stand on a winning line.
        controller.InitSlotItems();
    }

    private static void BuildSuper(GameObject root)
    {
        // Six reels want more room than the fruit machine's three: the reels stand close and the machine a little
        // right of centre, so that its frame stays between the left column's buttons and the right's, and the
        // reels' numbers stay readable.
        var machine = Node(SuperName, root, RestPosition + SuperOffset, new Vector2(SuperWidth, 340));
        machine.SetActive(false);
        machine.LocalScale = new Vector3(MachineScale, MachineScale, 1f);
        Picture(machine, "frame", "slots_frame_super", Vector2.Zero, new Vector2(SuperWidth, 340)).RaycastTarget = true;
        for (var i = 1; i <= SuperSlotsController.ReelCount; i++)
        {
            Reel(machine, "slots_item_super_" + i, new Vector2(-330 + (132 * (i - 1)), 4), 0.72f);
        }

        var label = Node("times", machine, new Vector3(0, -196, 0), new Vector2(300, 70));
        label.AddComponent(new UICanvas { SortingOrder = OverCupOrder });
        var text = label.AddComponent<Text>();
        text.FontSize = 54;
        text.Color = Gold;
        text.OutlineColor = Ink;
        text.OutlineWidth = 5;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleCenter;
        RewardButton(machine, new Vector2(330, -196));
        machine.AddComponent(new SuperSlotsController { times = text }).InitSlotItems();
    }

    /// <summary>A reel: its white window, the masked strip of 13 symbols, and the shading over it.</summary>
    private static void Reel(GameObject machine, string name, Vector2 at, float scale)
    {
        var size = new Vector2(180, 230) * scale;
        Picture(machine, name + "_bg", "slots_reel", at, size);
        var window = Node(name, machine, new Vector3(at, 0), new Vector2(172, 222));
        window.LocalScale = new Vector3(scale, scale, 1f);
        window.AddComponent<RectMask>();
        var strip = new GameObject("item_container", window);
        for (var i = 1; i <= 13; i++)
        {
            // Symbol i sits one spacing above symbol i − 1, so the strip at −108 × (i − 1) shows it.
            Picture(strip, "Image_" + i, "slots_symbol_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, SymbolSpacing * (i - 1)), new Vector2(100, 100));
        }

        strip.AddComponent<SlotsItemController>();
        Picture(machine, name + "_shade", "slots_reel_mask", at, size);
    }

    private static void RewardButton(GameObject machine, Vector2 at)
    {
        var image = Picture(machine, "btn_reward", "slots_btn", at, new Vector2(160, 70));
        image.GameObject.AddComponent(new UICanvas { SortingOrder = OverCupOrder });
        image.RaycastTarget = true;
        image.GameObject.AddComponent<Button>().TargetGraphic = image;
    }

    private static GameObject Node(string name, GameObject parent, Vector3 at, Vector2 size)
    {
        var o = new GameObject(name, parent) { LocalPosition = at };
        RectTransform.Of(o).Size = size;
        return o;
    }

    private static Image Picture(GameObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var o = Node(name, parent, new Vector3(at, 0), size);
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        SpriteManager.Shared().LoadImagePath(image, sprite, SpriteManager.GetAtlasName(sprite), false);
        return image;
    }
}
