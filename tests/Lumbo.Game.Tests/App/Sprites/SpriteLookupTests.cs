/*
 * Checks that SpriteManager gives images and sprite renderers the sprite of the requested atlas,
 * leaves them alone on a miss, and allocates nothing while logging is off. Each row of Lookups
 * runs once against a small registry, which takes the place of the current one for the length of
 * the test.
 */
using Lumbo.Engine;
using Lumbo.Engine.Rendering;
using Lumbo.Engine.UI;
using Lumbo.Game.App;

namespace Lumbo.Game.Tests.App.Shell;

public sealed class SpriteLookupTests : SceneStaticsTest
{
    // Name asked for, atlas asked in, the sprite expected (null: a miss that leaves the element alone).
    public static TheoryData<string, AtlasName, string?> Lookups => new()
    {
        { SpriteName.home_ball, AtlasName.Home, "Home/home_ball" },
        { SpriteName.home_ball_purple, AtlasName.Home, "Home/home_ball_purple" },
        { "home_minibomb_2", AtlasName.Home, "Home/home_minibomb_2" },
        { SpriteName.skill_ic_bomb, AtlasName.Skill, "Skill/skill_ic_bomb" },
        { "home_ball", AtlasName.Com, "Com/home_ball" },
        { "home_ball", (AtlasName)42, "Home/home_ball" },
        { "home_ball", AtlasName.Spin, null },
        { "no_such_sprite", AtlasName.Home, null },
        { "", AtlasName.Home, null },
    };

    /// <summary>
    /// "home_ball" is in both Home and Com but not in Spin. The rows for that name thus show an
    /// exact match, a miss in an atlas that lacks it, and the undefined atlas value 42 ending up at
    /// Home.
    /// </summary>
    private static SpriteRegistry Registry()
    {
        var registry = new SpriteRegistry();
        registry.Add(Sprite.Sized("home_ball", 60, 64, "Home"));
        registry.Add(Sprite.Sized("home_ball_purple", 60, 64, "Home"));
        registry.Add(Sprite.Sized("home_minibomb_2", 80, 80, "Home"));
        registry.Add(Sprite.Sized("skill_ic_bomb", 90, 90, "Skill"));
        // Same name in a second atlas: the atlas asked for decides.
        registry.Add(Sprite.Sized("home_ball", 10, 10, "Com"));
        return registry;
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Image_and_renderer_get_the_sprite_of_the_atlas_asked_and_no_text_is_built_while_logging_is_off(
        string name, AtlasName atlas, string? expected)
    {
        // Both settings are shared by the whole process, so they are saved here and put back in
        // the finally block even when an assertion fails.
        var previous = SpriteRegistry.Current;
        var logging = Debuger.EnableLog;
        SpriteRegistry.Current = Registry();
        GameContext.Current.EnableLog = false;
        try
        {
            // Stands for "unchanged": on a miss both elements must still show it.
            var placeholder = Sprite.Sized("placeholder", 1, 1, "Home");
            var image = new GameObject("img").AddComponent<Image>();
            var renderer = new GameObject("r").AddComponent<SpriteRenderer>();
            var sprites = SpriteManager.Shared();

            // Once to settle first-call costs, then measured.
            image.Sprite = placeholder;
            renderer.Sprite = placeholder;
            sprites.LoadImagePath(image, name, atlas, false);
            sprites.LoadSpriteRendererPath(renderer, name, atlas);
            // Puts the placeholder back so that the measured calls have to set the sprite again,
            // and the final checks judge those calls rather than the warm-up.
            image.Sprite = placeholder;
            renderer.Sprite = placeholder;
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sprites.LoadImagePath(image, name, atlas, false);
            sprites.LoadSpriteRendererPath(renderer, name, atlas);
            // Taken before the assertions, whose joined strings would themselves allocate.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // A null expectation is a miss, so the placeholder's own atlas and name are expected
            // instead.
            Assert.Equal(expected ?? "Home/placeholder", image.Sprite!.Atlas + "/" + image.Sprite.Name);
            Assert.Equal(expected ?? "Home/placeholder", renderer.Sprite!.Atlas + "/" + renderer.Sprite.Name);
        }
        finally
        {
            SpriteRegistry.Current = previous;
            GameContext.Current.EnableLog = logging;
        }
    }
}
