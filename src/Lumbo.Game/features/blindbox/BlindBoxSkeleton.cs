using System.Globalization;
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Features.BlindBoxes;

/// <summary>
/// One blind box as a small skeleton: glow, shadow, body, the two prizes and the lid, animated by "idle"
/// (a slow bob, looped), "open_4" (the lid flies off on a golden burst of chips) and "open_3" (the lid pops on
/// a puff). Parts hidden at rest sit at scale 0, which the setup pose puts back.
/// </summary>
public static class BlindBoxSkeleton
{
    public const float OpenSeconds = 1.2f;
    public const float IdleSeconds = 1.6f;

    private const float BodyY = -60f;
    private const float LidY = 46f;

    public static SkeletonAnimation Build(GameObject parent, int index, Vector2 at)
    {
        var look = (index % BlindBoxContent.BoxCount + 1).ToString(CultureInfo.InvariantCulture);
        var box = ShellContent.Node("box_" + look, parent, at, new Vector2(270, 420));
        Part(box, "glow", "home_box_glow", new Vector2(0, 40), new Vector2(340, 340), hidden: true);
        Part(box, "shadow", "home_box_shadow", new Vector2(0, -150), new Vector2(220, 44), hidden: false);
        Part(box, "body", "home_box_body_" + look, new Vector2(0, BodyY), new Vector2(230, 190), hidden: false);
        Part(box, "prize_win", "home_box_prize", new Vector2(0, 70), new Vector2(220, 190), hidden: true);
        Part(box, "prize_plain", "home_box_puff", new Vector2(0, 60), new Vector2(200, 150), hidden: true);
        Part(box, "lid", "home_box_lid_" + look, new Vector2(0, LidY), new Vector2(256, 120), hidden: false);

        var skeleton = box.AddComponent<SkeletonAnimation>();
        // The panel stops game time while it is open; the boxes move on real time.
        skeleton.UnscaledTime = true;
        skeleton.Add(Idle()).Add(OpenWin()).Add(OpenPlain());
        return skeleton;
    }

    private static AnimationClip Idle()
    {
        const float h = IdleSeconds / 2;
        return new AnimationClip(BlindBoxPanel.Idle, IdleSeconds, loop: true)
            .Curve("body", AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, BodyY), (h, BodyY + 8), (IdleSeconds, BodyY))
            .Curve("lid", AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, LidY), (h, LidY + 14), (IdleSeconds, LidY))
            .Curve("lid", AnimatedProperty.Rotation, KeyInterpolation.Smooth, (0, 0), (h * 0.5f, 3), (h * 1.5f, -3), (IdleSeconds, 0))
            .Curve("shadow", AnimatedProperty.ScaleX, KeyInterpolation.Smooth, (0, 1), (h, 0.92f), (IdleSeconds, 1));
    }

    private static AnimationClip OpenWin() => Shake(new AnimationClip(BlindBoxRule.OpenWin, OpenSeconds))
        .Curve("lid", AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, LidY), (0.3f, LidY + 10), (0.65f, LidY + 150), (OpenSeconds, LidY + 130))
        .Curve("lid", AnimatedProperty.PositionX, KeyInterpolation.Smooth, (0.3f, 0), (0.65f, 60))
        .Curve("lid", AnimatedProperty.Rotation, KeyInterpolation.Linear, Rattle((0.65f, -34), (OpenSeconds, -30)))
        .Curve("glow", AnimatedProperty.Scale, KeyInterpolation.Smooth, (0.3f, 0), (0.7f, 1.15f), (OpenSeconds, 1f))
        .Curve("glow", AnimatedProperty.Rotation, KeyInterpolation.Linear, (0.3f, 0), (OpenSeconds, 45))
        .Curve("prize_win", AnimatedProperty.Scale, KeyInterpolation.Smooth, (0.35f, 0), (0.75f, 1.15f), (OpenSeconds, 1f))
        .Curve("prize_win", AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0.35f, 10), (0.75f, 92), (OpenSeconds, 80));

    private static AnimationClip OpenPlain() => Shake(new AnimationClip(BlindBoxRule.OpenPlain, OpenSeconds))
        .Curve("lid", AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, LidY), (0.3f, LidY + 10), (0.6f, LidY + 120), (OpenSeconds, LidY + 96))
        .Curve("lid", AnimatedProperty.PositionX, KeyInterpolation.Smooth, (0.3f, 0), (0.6f, -20))
        .Curve("lid", AnimatedProperty.Rotation, KeyInterpolation.Linear, Rattle((0.6f, 18), (OpenSeconds, 14)))
        .Curve("prize_plain", AnimatedProperty.Scale, KeyInterpolation.Smooth, (0.35f, 0), (0.7f, 1.05f), (OpenSeconds, 0.95f))
        .Curve("prize_plain", AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0.35f, 20), (OpenSeconds, 70));

    // Both openings start with a squash of the body while the lid rattles.
    private static AnimationClip Shake(AnimationClip clip) => clip
        .Curve("body", AnimatedProperty.ScaleY, KeyInterpolation.Smooth, (0, 1), (0.24f, 0.9f), (0.4f, 1.06f), (0.6f, 1))
        .Curve("body", AnimatedProperty.PositionY, KeyInterpolation.Linear, (0, BodyY));

    /// <summary>The lid's turn: a short rattle, then the given keys.</summary>
    private static (float, float)[] Rattle(params (float, float)[] then) =>
        [(0, 0), (0.06f, 7), (0.12f, -7), (0.18f, 6), (0.24f, -5), (0.3f, 0), .. then];

    private static void Part(GameObject box, string name, string sprite, Vector2 at, Vector2 size, bool hidden)
    {
        var o = ShellContent.Node(name, box, at, size);
        ShellContent.Picture(o, sprite, Color.White).RaycastTarget = false;
        if (hidden)
        {
            o.LocalScale = new Vector3(0, 0, 1);
        }
    }
}
