/*
 * Follows characters the font atlas lacks until they can be drawn. TextCache draws them as "?" and
 * notes them as missing; FontSupply.Update starts a build for them, and a later Update installs
 * the finished table in the cache and in Text.Measurer.
 */
using Lumbo.Desktop.Fonts;
using Lumbo.Desktop.Render;
using Lumbo.Desktop.Tests.Fonts;
using Lumbo.Engine.UI;

namespace Lumbo.Desktop.Tests.Render;

public sealed class FontSupplyTests : RenderWorldTest
{
    public override void Dispose()
    {
        // The supply sets this static field, so it is cleared to keep the table from later tests.
        Text.Measurer = null!;
        base.Dispose();
    }

    [FontFact(NeedsFont.NotoCjk)]
    public void Characters_outside_the_atlas_get_a_new_atlas_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumbo-fonts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var choice = FontChoice.Choose(new FontConfig(), dir)!;
            using var first = FontAtlas.Build(choice, 32, ['?', 'A', '1']);
            var cache = new TextCache(GlyphTable.From(first));
            var installed = new List<GlyphTable>();
            // The callback receives the new atlas and has to dispose it; the table stays usable
            // without it.
            var supply = new FontSupply(choice, 32, cache, (atlas, table, _) =>
            {
                installed.Add(table);
                atlas.Dispose();
            });

            // Drawn meanwhile as the fallback glyph.
            var before = cache.Get("A抽奖1");
            Assert.Equal(cache.Font.IndexOf('?'), before.Glyphs[1]);
            Assert.Equal(new[] { (int)'抽', (int)'奖' }.Order(), cache.Missing.Order());

            supply.Update();
            // Waits about five seconds at most. Update has to be called in the loop, as it is what
            // installs a finished build.
            for (int i = 0; i < 500 && supply.Building; i++)
            {
                Thread.Sleep(10);
                supply.Update();
            }

            var table = Assert.Single(installed);
            Assert.True(table.Has('抽') && table.Has('奖') && table.Has('A'));
            Assert.Same(table, cache.Font);
            Assert.Same(table, Text.Measurer);
            // Cached text holds glyph indices of the old table, so it has to be dropped with it.
            Assert.Equal(0, cache.Count);
            var after = cache.Get("A抽奖1");
            Assert.Equal(table.IndexOf('抽'), after.Glyphs[1]);
            Assert.Empty(cache.Missing);

            // Nothing new asked: nothing built.
            supply.Update();
            Assert.False(supply.Building);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
