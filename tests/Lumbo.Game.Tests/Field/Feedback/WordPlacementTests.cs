/*
 * Starts floating word effects on a field and checks that the readable ones never cover each
 * other. Field builds an AdSkillField with a sprite for each word, PlayFloatWordEffect starts the
 * words, and after a step ReadableWords turns the ones WordPlacement.Readable accepts into world
 * rectangles. One test compares these rectangles over a long random run, the other for three
 * requests on a single spot.
 */
using System.Numerics;
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Game.App;
using Lumbo.Game.Field;
using Lumbo.Game.Tests.App;
using Lumbo.Game.Tests.Field.AdSkill;

namespace Lumbo.Game.Tests.Field.Feedback;

public sealed class WordPlacementTests : SceneStaticsTest
{
    // The pots' word spots and the board's middle: where the skills, the slots and the party put their words.
    private static readonly Vector2[] Spots = [new(-378, -700), new(-126, -700), new(126, -700), new(378, -700), Vector2.Zero];

    private static readonly string[] Words =
        ["effect_bigwin", "effect_shining", "effect_extraballs", "effect_luckyfruit", "effect_coinblocks", "effect_midas", "effect_partytime"];

    /// <summary>What each readable word covers this frame, drawn as it is.</summary>
    private static List<(string Name, Rect Box)> ReadableWords(GameObject root)
    {
        var list = new List<(string, Rect)>();
        var all = new List<WordEffectController>();
        void Collect(GameObject o)
        {
            if (o.GetComponent<WordEffectController>() is { } w)
            {
                all.Add(w);
            }

            for (var i = 0; i < o.ChildCount; i++)
            {
                Collect(o.GetChild(i));
            }
        }

        Collect(root);
        foreach (var word in all)
        {
            if (WordPlacement.Readable(word))
            {
                var r = word.Renderer!;
                var m = r.GameObject.LocalToWorldMatrix;
                // The corners are sorted again after the transform because a negative scale swaps
                // them: with x scaled by −1, corners at −180 and 180 come out as 180 and −180.
                var a = Vector2.Transform(r.LocalBounds.Min, m);
                var b = Vector2.Transform(r.LocalBounds.Max, m);
                list.Add((word.ShownName!, Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b))));
            }
        }

        return list;
    }

    private static AdSkillField Field()
    {
        var f = new AdSkillField("a");
        var sprites = (SpriteRegistry)SpriteRegistry.Current;
        foreach (var name in Words)
        {
            // At full size a word is 360 wide while neighbouring pots are 252 apart, so words on
            // adjacent spots can collide as well as words on the same one.
            sprites.Add(Sprite.Sized(name, 360, 110, SpriteManager.AtlasKey(SpriteManager.GetAtlasName(name))));
        }

        return f;
    }

    [Fact]
    public void In_a_long_seeded_run_no_two_readable_words_overlap_and_every_kind_still_shows()
    {
        using var f = Field();
        // The fixed seed repeats the same bursts on each run, so the frame named in a failure can
        // be reached again.
        var random = new Random(17);
        var shown = new HashSet<string>();
        // 3000 frames of 1/60 s are 50 seconds of game time. With a burst on about one frame in
        // eight, that gives some 375 bursts.
        for (var frame = 0; frame < 3000; frame++)
        {
            // Bursts: up to three words on one frame, often on the same spot, as a whole-board bomb gives.
            if (random.Next(8) == 0)
            {
                var spot = Spots[random.Next(Spots.Length)];
                for (var k = random.Next(1, 4); k > 0; k--)
                {
                    f.Canvas.PlayFloatWordEffect(Words[random.Next(Words.Length)], spot, null);
                }
            }

            GameLoop.Step(1.0 / 60);
            var words = ReadableWords(f.Root);
            for (var i = 0; i < words.Count; i++)
            {
                shown.Add(words[i].Name);
                // Starting at i + 1 compares each pair once and never a word with itself.
                for (var j = i + 1; j < words.Count; j++)
                {
                    Assert.True(words[i].Box.Intersect(words[j].Box).IsEmpty, $"frame {frame}: {words[i].Name} over {words[j].Name}");
                }
            }
        }

        // Dropping words would also avoid overlaps, so each of the seven must have been readable
        // at least once.
        Assert.Equal(Words.Length, shown.Count);
    }

    [Fact]
    public void Two_words_on_one_spot_stand_one_above_the_other_and_the_same_word_twice_shows_once()
    {
        using var f = Field();
        f.Canvas.PlayFloatWordEffect("effect_luckyfruit", Spots[1], null);
        f.Canvas.PlayFloatWordEffect("effect_bigwin", Spots[1], null);
        f.Canvas.PlayFloatWordEffect("effect_bigwin", Spots[1], null);
        GameLoop.Step(1.0 / 60);

        var words = ReadableWords(f.Root);
        Assert.Equal(["effect_bigwin", "effect_luckyfruit"], words.Select(w => w.Name).Order());
        // Equal to one decimal place: the words are separated vertically, not sideways.
        Assert.Equal(words[0].Box.Center.X, words[1].Box.Center.X, 1);
        Assert.True(words[0].Box.Intersect(words[1].Box).IsEmpty);
    }
}
