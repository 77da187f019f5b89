/*
 * Checks that opening a dialog lays a dark, screen-wide quad over the field and under the dialog's
 * own drawing. One theory runs per panel name: it starts a blast on the game canvas, shows the
 * panel, builds the draw list for a 1080 by 1920 screen and compares positions in that list, where
 * a later command is drawn on top. The panel is hidden and shown again, so the second pass covers
 * reopening.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Features.Missions;
using Lumbo.Game.Features.Rewards;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Field.AdSkillDialogs;

/// <summary>Every dialog darkens the whole field behind it, the first time it opens as well as later.</summary>
public sealed class DialogDimTests : SceneStaticsTest
{
    /// <summary>
    /// Blast commands are recognised in the draw list by this sorting order alone, so it has to
    /// match the order the blast effect is drawn with.
    /// </summary>
    private const int BlastOrder = 30;

    /// <summary>
    /// Names come from the two panel lists, so a panel added to either is tested without a change
    /// here; the last three are added by hand.
    /// </summary>
    public static TheoryData<string> Dialogs()
    {
        var data = new TheoryData<string>();
        foreach (var name in RewardPanels.Names)
        {
            data.Add(name);
        }

        foreach (var name in MissionPanels.Names)
        {
            data.Add(name);
        }

        data.Add(UIPanelName.UI_PANEL_TIPS);
        data.Add(UIPanelName.UI_PANEL_AD_SPIN);
        data.Add(UIPanelName.UI_PANEL_SEVEN);
        return data;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_dialog_draws_a_screen_wide_dim_over_the_field_under_its_card_on_every_showing(string name)
    {
        using var f = new AdSkillField("a");
        ShellContent.RegisterPanels();
        var ui = SceneManager.ActiveScene.Roots.First(r => r.Name == "UICanvas");
        ui.GetComponent<UICanvas>()!.SortingOrder = ShellContent.UICanvasOrder;

        // The blast must be playing before the dialog opens, or there would be nothing for the dim
        // to cover.
        var boom = PoolExtension.GetPool(PoolId.BigBoom, true)!;
        boom.SetParent(SceneManager.ActiveScene.Roots.First(r => r.Name == "GameCanvas"));
        boom.GetComponent<ParticleSystem>()!.Play();
        AdSkillField.Run(AdSkillField.Frame);

        for (var showing = 1; showing <= 2; showing++)
        {
            Assert.NotNull(AdSkillField.Panels.ShowUI(name, []));
            AdSkillField.Run(AdSkillField.Frame);
            var list = new DrawList();
            list.Build(SceneManager.ActiveScene, 1080, 1920);

            // Holds the index of the first matching quad; -1 means none was found.
            var dim = -1;
            for (var i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                if (dim < 0 && c.Kind == DrawKind.Quad && IsDim(c.Color) && Covers(c, 1080, 1920))
                {
                    dim = i;
                }
            }

            Assert.True(dim >= 0, $"{name}, showing {showing}: no dim over the whole screen");
            // The whole-board blast, the field's topmost effect, is still going: it stays under the dim.
            var blasts = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].SortingOrder == BlastOrder)
                {
                    blasts++;
                    Assert.True(i < dim, $"{name}, showing {showing}: the field's blast drawn over the dialog");
                }
            }

            // Without this check the loop above would pass on a list holding no blast at all.
            Assert.True(blasts > 0, "the blast was not drawn at all");
            // The dialog's own card and texts come after it.
            Assert.True(list.Count - dim > 3, $"{name}, showing {showing}: nothing drawn over the dim");
            for (var i = 0; i < dim; i++)
            {
                Assert.True(list[i].SortingOrder <= ShellContent.UICanvasOrder, $"{name}: dim drawn before an order-{list[i].SortingOrder} item");
            }

            AdSkillField.Panels.HideUI(name);
            AdSkillField.Run(AdSkillField.Frame);
        }
    }

    private static bool IsDim(Color c) => c.R < 0.1f && c.G < 0.1f && c.B < 0.1f && c.A >= 0.5f;

    private static bool Covers(in DrawCommand c, int w, int h)
    {
        // Taking the extremes of all four corners keeps the result independent of which corner is
        // which, as in a flipped quad. Half a pixel of slack is allowed, so a right edge at 1079.5
        // still covers a width of 1080.
        var min = Vector2.Min(Vector2.Min(c.BottomLeft, c.TopRight), Vector2.Min(c.TopLeft, c.BottomRight));
        var max = Vector2.Max(Vector2.Max(c.BottomLeft, c.TopRight), Vector2.Max(c.TopLeft, c.BottomRight));
        return min.X <= 0.5f && min.Y <= 0.5f && max.X >= w - 0.5f && max.Y >= h - 0.5f;
    }
}
