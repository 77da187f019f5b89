/*
 * Plays money tips on the field that AdSkillField builds and checks which of them end up as one
 * tip. Tips are requested through the canvas and read back after GameLoop.Step has run a frame, by
 * walking the object tree under the field's root. Tips gathers the texts of active tips, and
 * FindTip returns the object that shows a given text.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.Field;
using Lumbo.Game.Player;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Field.Feedback;

public sealed class TipMergeTests : SceneStaticsTest
{
    private static List<string> Tips(GameObject root)
    {
        var list = new List<string>();
        void Walk(GameObject o)
        {
            if (o.ActiveInHierarchy && o.GetComponent<MoneyTipController>() is { } tip)
            {
                list.Add(tip.Amount!.Content);
            }

            for (var i = 0; i < o.ChildCount; i++)
            {
                Walk(o.GetChild(i));
            }
        }

        Walk(root);
        return list;
    }

    /// <summary>
    /// Searches depth first and returns the first match in child order, or null when no active tip
    /// shows exactly this text.
    /// </summary>
    private static GameObject? FindTip(GameObject o, string text)
    {
        if (o.ActiveInHierarchy && o.GetComponent<MoneyTipController>() is { } tip && tip.Amount!.Content == text)
        {
            return o;
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            if (FindTip(o.GetChild(i), text) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    [Fact]
    public void Tips_landing_together_on_one_spot_read_as_one_sum_and_apart_stay_apart()
    {
        using var f = new AdSkillField("a");
        var spot = new Vector2(-378, -600);
        f.Canvas.PlayMoneyTip(spot, 10m, null, RewardTag.TOKEN, 0.4f, 18, Color.Clear, false);
        // Ten units beside the first tip still counts as the same spot, so 10 + 10 reads as "+20".
        f.Canvas.PlayMoneyTip(spot + new Vector2(10, 0), 10m, null, RewardTag.TOKEN, 0.4f, 18, Color.Clear, false);
        // Another kind, another spot: their own tips.
        f.Canvas.PlayMoneyTip(spot, 0.01m, null, RewardTag.COIN, 0.4f, 18, Color.Clear, false);
        // Same tag and amount as the first tip but 756 units away, so it stays "+10".
        f.Canvas.PlayMoneyTip(new Vector2(378, -600), 10m, null, RewardTag.TOKEN, 0.4f, 18, Color.Clear, false);
        GameLoop.Step(1.0 / 60);
        Assert.Equal(["+0.01", "+10", "+20"], Tips(f.Root).Order());
        // The money tip on the chips' spot stands a line above them.
        var sum = FindTip(f.Root, "+20")!;
        var coin = FindTip(f.Root, "+0.01")!;
        Assert.True(coin.LocalPosition.Y - sum.LocalPosition.Y >= 40f, $"{coin.LocalPosition} over {sum.LocalPosition}");

        // A later hit on the spot starts a tip of its own.
        AdSkillField.Run(TipMerge.Window + 0.1);
        // Counted after the wait, so tips that have already gone do not matter. A merge would
        // leave the count unchanged.
        var before = Tips(f.Root).Count;
        f.Canvas.PlayMoneyTip(spot, 10m, null, RewardTag.TOKEN, 0.4f, 18, Color.Clear, false);
        GameLoop.Step(1.0 / 60);
        Assert.Equal(before + 1, Tips(f.Root).Count);
    }
}
