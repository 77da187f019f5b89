/*
 * Feeds small hand-written byte arrays to the headless texture loader and checks that a sprite's
 * size comes from the picture's header, while unusable data gives null.
 */
using Lumbo.Engine.Rendering;

namespace Lumbo.Engine.Tests.Rendering;

public sealed class TextureLoaderTests
{
    /// <summary>
    /// An expected width of 0 marks data that has to yield no sprite. In the PNG row, the four-byte
    /// big-endian width and height follow the IHDR tag: 0x012C is 300 and 0x96 is 150. No pixel
    /// data follows, so the header alone has to suffice.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Pictures => new()
    {
        { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x01, 0x2C, 0, 0, 0, 0x96, 8, 6, 0, 0, 0], 300, 150 },
        // SOI, an APP0 segment to skip, a fill byte, then a baseline frame: 0x40 high, 0x80 wide.
        { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xFF, 0xC0, 0, 17, 8, 0, 0x40, 0, 0x80, 3], 128, 64 },
        { "truncated png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0], 0, 0 },
        { "html error page", "<html>404</html>"u8.ToArray(), 0, 0 },
        { "jpeg without frame", [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Downloaded_pictures_give_sprites_of_their_size_and_anything_else_none(string what, byte[] bytes, int w, int h)
    {
        var sprite = new HeadlessTextureLoader().Load("avatar", bytes);
        if (w == 0)
        {
            Assert.True(sprite == null, what);
            return;
        }

        Assert.NotNull(sprite);
        Assert.Equal(new System.Numerics.Vector2(w, h), sprite.NativeSize);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
    }
}
