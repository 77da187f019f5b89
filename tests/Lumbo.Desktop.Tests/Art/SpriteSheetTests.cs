/*
 * Paints the whole sprite sheet once and checks its contents: that names resolve in the atlas
 * their prefix picks, that rectangles stay apart, and that pixels show real pictures. The fixture
 * holds the sheet and cuts a sprite's bytes out of its atlas; the tests share it and only read it.
 * Tests that need other content build a small art book of their own.
 */
using Lumbo.Desktop.Art;
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Tests.Fonts;

namespace Lumbo.Desktop.Tests.Art;

/// <summary>The whole sheet painted once, with the system's Chinese font when there is one.</summary>
public sealed class PaintedSheet
{
    public PaintedSheet()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumbo-art-fonts");
        // Without the system font the sheet is still painted, with null glyphs, so tests that need
        // no lettering run on any machine.
        var fonts = SystemFonts.NotoCollection() == null ? null : FontChoice.Choose(new FontConfig(), dir);
        Sheet = ArtBook.PaintAll(fonts == null ? null : new ChoiceGlyphs(fonts));
    }

    public SpriteSheet Sheet { get; }

    /// <summary>The sprite's pixels as straight-alpha RGBA.</summary>
    public byte[] Pixels(string name) => PixelsOf(Sheet, name);

    /// <summary>
    /// Static so that a test can also read a sheet it painted itself.
    /// </summary>
    public static byte[] PixelsOf(SpriteSheet sheet, string name)
    {
        var r = sheet.Sprites[name];
        var atlas = sheet.Image(r.Atlas);
        var bytes = new byte[r.Width * r.Height * 4];
        for (int y = 0; y < r.Height; y++)
        {
            // Copies one row at a time because a sprite's rows are not adjacent in the atlas. With
            // an atlas 100 wide and a sprite at X 10, Y 2, 4 wide, row 0 starts at byte (2 * 100 +
            // 10) * 4 = 840 and row 1 at 1240, 16 bytes each.
            Array.Copy(atlas.Rgba, ((r.Y + y) * atlas.Width + r.X) * 4, bytes, y * r.Width * 4, r.Width * 4);
        }

        return bytes;
    }
}

public class SpriteSheetTests(PaintedSheet painted) : IClassFixture<PaintedSheet>
{
    /// <summary>Every sprite name the game asks for by name, with the atlas it asks in.</summary>
    public static TheoryData<string> NamesTheGameUses()
    {
        var names = new List<string>
        {
            "slots_superslots_y", "slots_superslots_b", "home_shining_coins", "home_img_to_token", "home_ball", "home_ball_20",
            "home_chain", "home_chain_super", "home_ball_purple", "home_ball_spike", "home_shrub2", "home_shrub", "home_token_gray",
            "home_multiple_gray", "home_multiple_yellow", "home_reward_2.0x", "home_reward_3.0x", "home_reward_4.0x", "home_reward_5.0x",
            "home_dollarpop_1", "home_dollarpop_2", "home_dollarpop_3", "home_minibomb_1", "home_minibomb_2", "home_minibomb_3",
            "home_star_grey", "home_star_yellow", "home_mission_rectangle", "home_mission_rectangle1", "home_bless_gift", "home_img_coin",
            "rainbow_yellow_0", "rainbow_green_0", "rainbow_purple_0", "com_btn_purple", "com_btn_gray", "com_btn_yellow",
            "com_img_coin", "com_img_token", "com_dollar_l", "com_token_l", "mission_login", "mission_balls", "mission_spin", "mission_skill",
            "seven_money", "seven_coin", "seven_spin", "seven_video",
            "mission_row_bg", "mission_claimed", "mission_wechat_cash", "mission_day", "mission_day_today", "mission_day_done",
            "mission_day_wide", "mission_day_wide_today", "mission_day_wide_done", "com_hud_pill", "com_card_title", "com_icon_check",
            "com_icon_ball", "home_sparkle",
            "fruit_panel_bg", "fruit_card", "fruit_band", "fruit_tip", "com_reddot", "com_icon_video", "com_btn_green",
            "home_bag_float", "home_bag_float_glow", "home_bag_float_open", "home_bag_glow", "home_bag_dialog", "home_bag_super_big",
            "seven_panel_bg", "seven_top_bg", "seven_tab", "seven_row", "seven_chest",
            "spin_wheel", "spin_pointer", "spin_btn", "spin_panel_bg", "spin_gift", "spin_glow", "com_progress_bg", "com_progress_fill",
            "com_btn_close", "com_mask",
            "skill_reward2x", "skill_reward2x_golden", "skill_spin_now", "skill_spin_now_golden", "skill_tips_slots", "skill_tips_unstoppable",
        };
        foreach (var x in new[] { "2x", "fulfill", "spin", "slow", "pinball", "10balls", "unstop", "bomb", "blocker" })
        {
            names.Add($"skill_ic_{x}");
            names.Add($"skill_ic_{x}_l");
        }

        // 2x and spin are absent here because their pictures have names of another form,
        // skill_reward2x and skill_spin_now, listed above.
        foreach (var x in new[] { "fulfill", "slow", "pinball", "10balls", "unstop", "bomb", "blocker" })
        {
            names.Add($"skill_{x}");
            names.Add($"skill_{x}_golden");
        }

        foreach (var x in new[] { "2x", "fulfill", "slow", "pinball", "10balls", "bomb", "blocker" })
        {
            names.Add($"skill_tips_{x}");
        }

        for (int i = 1; i <= 4; i++)
        {
            // Both spellings are needed, with and without the underscore before the number.
            names.Add($"home_triangle_wall{i}");
            names.Add($"home_triangle_wall_{i}");
        }

        foreach (var n in new[] { 1, 2, 3 })
        {
            names.Add($"spin_{n}coins");
            names.Add($"spin_{n}balls");
            names.Add($"spin_{n}money");
        }

        // Both ends are included, giving 12 + 11 + 4 = 27 names, the number of fruits checked
        // further down.
        foreach (var range in new[] { (101, 112), (201, 211), (301, 304) })
        {
            for (int id = range.Item1; id <= range.Item2; id++)
            {
                names.Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        foreach (var w in new[] { "bigwin", "5balls", "20balls", "extraballs", "luckyfruit", "coinblocks", "coinbubble", "booster", "midas",
                     "partytime", "partyover", "shining", "slots_chance", "super_coin", "super_token", "superbag", "superslots" })
        {
            names.Add("effect_" + w);
        }

        var data = new TheoryData<string>();
        foreach (var n in names)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(NamesTheGameUses))]
    public void NamedSpriteIsInTheAtlasItsPrefixPicks(string name)
    {
        // The atlas comes from the name's prefix, so a sprite painted into a different atlas fails
        // even though the sheet holds it.
        Assert.True(painted.Sheet.TryGet(name, ArtAtlases.ForName(name), out _), $"no sprite '{name}' in {ArtAtlases.ForName(name)}");
    }

    [Theory]
    [InlineData("home_ball", ArtAtlas.Home)]
    [InlineData("skill_bomb", ArtAtlas.Skill)]
    [InlineData("slots_superslots_y", ArtAtlas.Slots)]
    [InlineData("rainbow_green_0", ArtAtlas.Rainbow)]
    [InlineData("101", ArtAtlas.Fruit)]
    [InlineData("anything", ArtAtlas.Fruit)]
    public void AtlasFollowsTheFirstMatchingPrefix(string name, ArtAtlas expected) => Assert.Equal(expected, ArtAtlases.ForName(name));

    [Fact]
    public void EverySpriteIsAPictureNotABlankOrABox()
    {
        // The plain white mask is meant to be a filled square; every other sprite must show something, and never
        // a rectangle of one flat colour.
        foreach (var name in painted.Sheet.Sprites.Keys.Where(n => n != "com_mask"))
        {
            var px = painted.Pixels(name);
            int visible = 0;
            var colours = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 4)
            {
                if (px[i + 3] > 20)
                {
                    visible++;
                    // Keeps the top four bits of each channel, so slight shading or smoothed edges
                    // do not count as new colours. For example (255, 128, 16) becomes 0xF81, and
                    // so does (250, 130, 20).
                    colours.Add((px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4));
                }
            }

            Assert.True(visible > 0, $"{name} is empty");
            // Four bytes make a pixel, so a 10 by 10 sprite counts as filled from 95 visible
            // pixels.
            bool filled = visible >= px.Length / 4 * 95 / 100;
            // Both conditions must hold to fail: a filled picture with three colours passes, and
            // so does a one-colour shape with enough clear space around it.
            Assert.False(filled && colours.Count <= 2, $"{name} is a flat box");
        }
    }

    [Fact]
    public void SpritesDoNotOverlapAndStayInsideTheirAtlas()
    {
        // Rectangles are compared within one atlas only, since equal coordinates in two atlases
        // are different pixels.
        foreach (var group in painted.Sheet.Sprites.GroupBy(s => s.Value.Atlas))
        {
            var atlas = painted.Sheet.Image(group.Key);
            var rects = group.Select(s => s.Value).ToList();
            foreach (var r in rects)
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height, $"{r} is outside {group.Key}");
            }

            for (int i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 takes each pair once and never compares a sprite with itself.
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    // Being clear on one axis is enough, and touching edges count as apart: X 0
                    // with width 4 ends where X 4 begins.
                    bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                    Assert.True(apart, $"{a} overlaps {b}");
                }
            }
        }
    }

    [Fact]
    public void TheFruitsAreTwentySevenDistinctPictures()
    {
        var ids = FruitArt.Ids.ToList();
        Assert.Equal(27, ids.Distinct().Count());
        var pictures = ids.Select(id => painted.Pixels(id.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        for (int i = 0; i < pictures.Count; i++)
        {
            for (int j = i + 1; j < pictures.Count; j++)
            {
                double diff = 0;
                // The first picture's length bounds both, so the fruits must be the same size; a
                // shorter second one would throw.
                for (int k = 0; k < pictures[i].Length; k++)
                {
                    // Bytes are subtracted as ints, so a negative difference does not wrap before
                    // Abs.
                    diff += Math.Abs(pictures[i][k] - pictures[j][k]);
                }

                // The sum is averaged over all bytes, alpha included, so the limit does not depend
                // on sprite size: a 2 by 2 picture has 16 bytes and needs a sum above 96.
                Assert.True(diff / pictures[i].Length > 6, $"fruit {ids[i]} looks like fruit {ids[j]}");
            }
        }
    }

    [Fact]
    public void ChipPipsFadeWithHitPoints()
    {
        // Counts near-white, nearly opaque pixels, which stand for the lit pips.
        static int Bright(byte[] px)
        {
            int n = 0;
            for (int i = 0; i < px.Length; i += 4)
            {
                if (px[i] > 235 && px[i + 1] > 235 && px[i + 2] > 235 && px[i + 3] > 235)
                {
                    n++;
                }
            }

            return n;
        }

        var counts = Enumerable.Range(1, 5).Select(hp => Bright(painted.Pixels($"home_block_token_{hp}"))).ToList();
        // Equality with the sorted copy means the counts never fall as hit points rise, but
        // neighbours may tie: 3, 3, 5, 5, 9 passes.
        Assert.Equal(counts.OrderBy(c => c), counts);
        // Rules out five equal counts, which the ordering check alone would accept.
        Assert.True(counts[4] > counts[0]);
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void FloatingWordsCarryLettering()
    {
        // Without a font the word pictures hold only their sparkles; with it, gold letters fill their middle.
        var bare = new ArtBook(null);
        // Only the word art is registered, so this second painting leaves out the rest of the
        // book.
        EffectArt.Register(bare);
        var plain = bare.Paint();
        foreach (var (name, _) in EffectArt.Words)
        {
            var with = painted.Pixels(name);
            var r = plain.Sprites[name];
            // Every fourth byte is alpha, so this counts pixels more than half opaque, whatever
            // their colour.
            int before = PaintedSheet.PixelsOf(plain, name).Where((b, i) => i % 4 == 3 && b > 128).Count();
            int after = with.Where((b, i) => i % 4 == 3 && b > 128).Count();
            // The gain must exceed a fortieth of the area, so a few stray pixels do not pass: a
            // 200 by 80 word needs more than 400 extra.
            Assert.True(after > before + r.Width * r.Height / 40, $"{name} shows no lettering");
        }
    }

    [Fact]
    public void ListingANameTwiceIsRefused()
    {
        var book = new ArtBook(null);
        book.Add("home_x", 4, 4, _ => { });
        // Add itself must refuse the name, as nothing is painted here.
        Assert.Throws<ArgumentException>(() => book.Add("home_x", 4, 4, _ => { }));
    }
}
