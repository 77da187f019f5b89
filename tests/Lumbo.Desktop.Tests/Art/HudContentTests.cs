using System.Text;
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Render;
using Lumbo.Desktop.Tests.Fonts;
using Lumbo.Desktop.Tests.Render;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.Features.Hud;
using Lumbo.Game.Features.Menu;
using Lumbo.Game.Features.Missions;

namespace Lumbo.Desktop.Tests.Art;

/// <summary>
/// The home screen's buttons, the menu, the settings, the missions and the sign-in as built, against the painted art and the game's font:
/// every picture they ask for is painted, every character is in the font's set, every text fits its box.
/// </summary>
public sealed class HudContentTests : RenderWorldTest
{
    private readonly ISpriteRegistry savedSprites = SpriteRegistry.Current;
    private readonly ITextMeasurer savedMeasurer = Text.Measurer;

    public override void Dispose()
    {
        SpriteRegistry.Current = savedSprites;
        Text.Measurer = savedMeasurer;
        base.Dispose();
    }

    [Fact]
    public void Every_picture_is_painted_and_every_character_is_in_the_font_set()
    {
        SpriteRegistry.Current = DesktopSprites.SizesOnly(ArtBook.ListAll(null));
        var charset = new HashSet<int>(GameCharset.Codepoints());
        foreach (var o in Built())
        {
            foreach (var image in All<Image>(o))
            {
                // A see-through image is a hit area, not a picture.
                Assert.True(image.Sprite != null || image.Color.A == 0, "no picture for " + image.GameObject.Path);
            }

            foreach (var text in All<Text>(o))
            {
                foreach (Rune r in text.PlainText.EnumerateRunes())
                {
                    Assert.True(charset.Contains(r.Value), $"'{r}' of {text.GameObject.Path} is not in the font set");
                }
            }
        }

        foreach (Rune r in MenuPanels.Glyphs.EnumerateRunes())
        {
            Assert.Contains(r.Value, charset);
        }
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void Every_text_fits_its_box_in_the_games_font()
    {
        var fonts = FontChoice.Choose(new FontConfig(), Path.Combine(Path.GetTempPath(), "lumbo-art-fonts"))!;
        using var atlas = FontAtlas.Build(fonts, Lumbo.Desktop.Shell.DesktopAssets.TextSize, GameCharset.Codepoints());
        Text.Measurer = GlyphTable.From(atlas);
        foreach (var o in Built())
        {
            foreach (var text in All<Text>(o))
            {
                var box = RectTransform.Of(text.GameObject);
                Assert.True(text.PreferredWidth <= box.Width && text.PreferredHeight <= box.Height,
                    $"{text.GameObject.Path} '{text.Content}' is {text.PreferredWidth:0}×{text.PreferredHeight:0} in {box.Width:0}×{box.Height:0}");
            }
        }
    }

    private static IEnumerable<T> All<T>(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is T t)
            {
                yield return t;
            }
        }

        foreach (var child in o.Children)
        {
            foreach (var t in All<T>(child))
            {
                yield return t;
            }
        }
    }

    // Built under roots that stay inactive, so nothing wakes: only the content is looked at.
    private static IEnumerable<GameObject> Built()
    {
        var field = new GameObject("GameCanvas");
        field.SetActive(false);
        // The field's own builder makes "buttons"; the feature buttons go under it.
        new GameObject("buttons", field);
        HudButtonsContent.Build(field);
        var canvas = new GameObject("UICanvas");
        canvas.SetActive(false);
        return [field, MenuPanels.BuildMenu(canvas).GameObject, MenuPanels.BuildSetting(canvas).GameObject, .. MissionContent(canvas)];
    }

    // The mission list with a row and the sign-in, their texts as long as the server's tables make them.
    private static IEnumerable<GameObject> MissionContent(GameObject canvas)
    {
        var missions = (ADMissionController)MissionPanels.BuildMission(canvas);
        var row = MissionPanels.BuildRow(canvas);
        row.GetComponent<MissionItemController>()!.SetData(
            new() { task_type = 2, task_status = 1, real_num = 1000, need_num = 1000, reward_type = 2, reward_amount = 10000 }, missions);
        var signIn = (ADSiginPanelController)SigninPanel.Build(canvas);
        foreach (var day in signIn.btn_list)
        {
            day!.amount!.Content = ADSiginPanelController.RewardLook(ADSiginPanelController.RewardWeChatCash, 10.5).Text;
        }

        return [missions.GameObject, row, signIn.GameObject];
    }
}
