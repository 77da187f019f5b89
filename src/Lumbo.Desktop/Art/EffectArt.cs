using static Lumbo.Desktop.Art.Motifs;

namespace Lumbo.Desktop.Art;

/// <summary>The floating words: bold gold lettering with a dark outline, in Chinese for the player.</summary>
public static class EffectArt
{
    /// <summary>Sprite name and the words it shows.</summary>
    public static readonly IReadOnlyList<(string Name, string Words)> Words =
    [
        ("effect_bigwin", "大奖"),
        ("effect_5balls", "+5球"),
        ("effect_20balls", "+20球"),
        ("effect_extraballs", "额外小球"),
        ("effect_luckyfruit", "幸运水果"),
        ("effect_coinblocks", "红包来袭"),
        ("effect_coinbubble", "金币泡泡"),
        ("effect_booster", "全屏红包"),
        ("effect_midas", "点石成金"),
        ("effect_partytime", "欢乐时刻"),
        ("effect_partyover", "欢乐结束"),
        ("effect_shining", "金币闪耀"),
        ("effect_slots_chance", "抽奖机会"),
        ("effect_super_coin", "超级红包"),
        ("effect_super_token", "超级金币"),
        ("effect_superbag", "超级福袋"),
        ("effect_superslots", "超级老虎机"),
        ("effect_fruit_plusone", "+1"),
    ];

    public static void Register(ArtBook b)
    {
        var g = b.Glyphs;
        foreach (var (name, words) in Words)
        {
            int length = words.EnumerateRunes().Count();
            // Sized so that two words over neighbouring pots do not run into each other.
            int width = Math.Clamp(64 + 78 * length, 180, 480);
            b.Add(name, width, 120, c =>
            {
                Sparkle(c, 22, 28, 14, Rgba.White, 0.9f);
                Sparkle(c, c.Width - 20, c.Height - 30, 10, Rgba.White, 0.8f);
                Lettering.Draw(c, g, words, c.CenterX, c.CenterY, 80, Paint.Vertical(26, Palette.GoldLight, 94, Palette.GoldDeep),
                    Rgba.Hex("#5A1A00"), 6, c.Width - 26, 4);
            });
        }
    }
}
