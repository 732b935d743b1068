/*
 * Checks the PNG decoder against flag images from the shipped assets: the first test loads them as
 * sprites, the second hands damaged bytes to Decode and expects InvalidDataException.
 */
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Platform.Tests;

public class PngDecoderTests
{
    static string Flag(string code) => Path.Combine(Audio.ShippedAssets.Root, "Sprites", "I18n", code + ".png");

    [Theory]
    [InlineData("FR", 0.0, 0.33, 0.64)]
    [InlineData("DE", 0.0, 0.0, 0.0)]
    [InlineData("JA", 1.0, 1.0, 1.0)]
    public void A_shipped_flag_decodes_with_its_top_left_colour_at_the_top_left(string code, double r, double g, double b)
    {
        var sprite = PngDecoder.LoadSprite(Flag(code), code);
        Assert.Equal((96, 64), (sprite.Texture.Width, sprite.Texture.Height));
        // Row 0 of a texture is the bottom, so the file's first row is the texture's last.
        var c = sprite.Texture.GetPixel(0, sprite.Texture.Height - 1);
        Assert.Equal((r, g, b), (Math.Round(c.R, 2), Math.Round(c.G, 2), Math.Round(c.B, 2)));
    }

    [Fact]
    public void Damaged_or_oversized_images_are_refused()
    {
        var good = File.ReadAllBytes(Flag("PL"));
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode([1, 2, 3]));
        // Signature and header chunk take 33 bytes, so 40 end inside the next chunk.
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(good[..40]));
        var huge = (byte[])good.Clone();
        // Byte 16 is the highest of the big-endian width, which becomes over two billion pixels.
        huge[16] = 0x7F;
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(huge));
        var cut = (byte[])good.Clone();
        // Byte 11 is the lowest of the header chunk's length: 13 becomes 255.
        cut[11] = 0xFF;
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(cut));
    }
}
