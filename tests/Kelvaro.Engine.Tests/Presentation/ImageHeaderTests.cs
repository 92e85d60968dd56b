/*
 * Feeds whole, damaged and foreign files to ImageHeader.Read and checks that a format and size
 * come back only when the header can be read. Sprite.FromImage is then checked on top of that: it
 * takes its size from the same kind of header, and gives null for bytes that are no picture.
 */
using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests;

/// <summary>A picture file's header read for its size, and the sprite a download makes of it.</summary>
public class ImageHeaderTests
{
    /// <summary>
    /// Each row holds a label, the bytes and the expected text, with null for a refusal. The slices
    /// follow the PNG layout: signature and chunk length fill bytes 0 to 11, the chunk type 12 to
    /// 15, width 16 to 19 and height 20 to 23. A cut at 20 therefore keeps the width but loses the
    /// height.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files() => new()
    {
        { "a PNG", TestImages.Png(256, 128), "PNG 256x128" },
        { "a baseline JPEG", TestImages.Jpeg(300, 200), "JPEG 300x200" },
        { "a progressive JPEG", TestImages.Jpeg(640, 480, frameMarker: 0xC2), "JPEG 640x480" },
        { "a JPEG with fill bytes before a marker", [0xFF, 0xD8, 0xFF, 0xFF, .. TestImages.Jpeg(8, 9)[3..]], "JPEG 8x9" },
        { "a JPEG's Huffman table is no frame", TestImages.Jpeg(8, 9, frameMarker: 0xC4), null },
        { "a JPEG whose scan starts before a frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02], null },
        { "a PNG cut in its header", TestImages.Png(256, 128)[..20], null },
        { "a PNG of width 0", TestImages.Png(0, 128), null },
        { "a PNG whose first chunk is not IHDR", [.. TestImages.Png(4, 4)[..12], .. "IDAT"u8.ToArray(), .. TestImages.Png(4, 4)[16..]], null },
        { "a GIF", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray(), null },
        { "HTML", "<html>not found</html>"u8.ToArray(), null },
        { "nothing", [], null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_PNG_or_JPEG_header_that_reads_gives_a_size(string file, byte[] bytes, string? read)
    {
        var header = ImageHeader.Read(bytes);
        // The label is passed as the failure message, so a failing row names its file.
        Assert.True(read == (header is { } found ? found.format + " " + found.width + "x" + found.height : null), file);
    }

    [Fact]
    public void A_sprite_of_a_picture_is_sized_from_its_header_with_the_pivot_given()
    {
        var sprite = Sprite.FromImage("QuestImage", TestImages.Png(256, 128), new Vector2(0f, 1f))!;

        // The world size is pixels divided by 100, so 256 x 128 becomes 2.56 x 1.28, while rect
        // below stays in pixels.
        Assert.Equal(("QuestImage", new Vector2(2.56f, 1.28f), new Vector2(0f, 1f)), (sprite.name, sprite.size, sprite.normalizedPivot));
        Assert.Equal(new Rect(0f, 0f, 256f, 128f), sprite.rect);
        Assert.Null(Sprite.FromImage("QuestImage", "<html>"u8, new Vector2(0.5f, 0.5f)));
    }
}
