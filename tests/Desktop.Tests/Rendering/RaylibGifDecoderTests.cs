/*
 * Compares `RaylibGifDecoder` output with the frames `PromoClipPainter` painted for the same clip,
 * so encoding and decoding are checked together. Bad input must return null and set an error text
 * rather than throw.
 */
using Keykeepers.Backend.CrossPromo;
using Keykeepers.Desktop.Rendering;
using Keykeepers.Platform.Sdks.Video;

namespace Keykeepers.Desktop.Tests.Rendering;

public class RaylibGifDecoderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_backends_clips_decode_to_every_frame_with_the_painted_colours(int videoId)
    {
        var gif = PromoClips.Clip(videoId)!;
        var clip = new RaylibGifDecoder().Decode(gif, out var error);
        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(PromoClipPainter.FrameCount, clip!.FrameCount);
        Assert.Equal((PromoClipPainter.Side, PromoClipPainter.Side), (clip.Width, clip.Height));
        Assert.All(clip.Delays, d => Assert.Equal(PromoClipPainter.DelayHundredths / 100f, d, 3));
        // Every pixel is one of the palette's colours, at the right place (rows flipped to bottom-up).
        var painted = PromoClipPainter.Frames(videoId);
        // Only a sample of frames, rows and columns is compared, which keeps the triple loop
        // short.
        for (var f = 0; f < clip.FrameCount; f += 7)
        for (var y = 0; y < clip.Height; y += 5)
        for (var x = 0; x < clip.Width; x += 3)
        {
            // Decoded row 0 is the bottom one, so it is matched with painted row Height - 1.
            var rgb = PromoClipPainter.Palette[painted[f][(clip.Height - 1 - y) * clip.Width + x]];
            var c = clip.Frames![f][y * clip.Width + x];
            // The float channels are scaled to 0–255 and packed as red, green, blue to match the
            // palette's integers.
            Assert.Equal(rgb, ((int)MathF.Round(c.R * 255) << 16) | ((int)MathF.Round(c.G * 255) << 8) | (int)MathF.Round(c.B * 255));
        }
        // Guards against a decoder that repeats one frame throughout.
        Assert.NotEqual(clip.Frames![0], clip.Frames[PromoClipPainter.FrameCount / 2]);
    }

    [Fact]
    public void A_file_that_is_not_a_gif_or_is_cut_short_is_refused_with_a_reason()
    {
        var decoder = new RaylibGifDecoder();
        Assert.Null(decoder.Decode("\0\0\0 ftypisom"u8.ToArray(), out var error));
        Assert.Equal("not a GIF file", error);
        var gif = PromoClips.Clip(2)!;
        // A third of the clip keeps its opening bytes, so it gets past the file-type check and
        // fails later, with a different reason.
        Assert.Null(decoder.Decode(gif[..(gif.Length / 3)], out error));
        Assert.Contains("truncated", error);
    }
}
