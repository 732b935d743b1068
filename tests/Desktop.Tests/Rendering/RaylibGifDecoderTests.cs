/*
 * Checks the GIF decoder against clips whose pixels are known beforehand: the backend's painted
 * clips, and small ones built here with the GIF writer. The decoder hands back either a clip with
 * a null error or a null clip with a reason, and both outcomes are tested. Decoded frames are flat
 * arrays with the bottom row first, so indexes into them are flipped against the painter's.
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
        for (var f = 0; f < clip.FrameCount; f += 7)
        for (var y = 0; y < clip.Height; y += 5)
        for (var x = 0; x < clip.Width; x += 3)
        {
            // The painter stores the top row first: decoded row y = 0 is compared with painted row
            // Height - 1.
            var rgb = PromoClipPainter.Palette[painted[f][(clip.Height - 1 - y) * clip.Width + x]];
            var c = clip.Frames![f][y * clip.Width + x];
            Assert.Equal(rgb, ((int)MathF.Round(c.R * 255) << 16) | ((int)MathF.Round(c.G * 255) << 8) | (int)MathF.Round(c.B * 255));
        }
        Assert.NotEqual(clip.Frames![0], clip.Frames[PromoClipPainter.FrameCount / 2]);
    }

    [Fact]
    public void A_file_that_is_not_a_gif_or_is_cut_short_is_refused_with_a_reason()
    {
        var decoder = new RaylibGifDecoder();
        Assert.Null(decoder.Decode("\0\0\0 ftypisom"u8.ToArray(), out var error));
        Assert.Equal("not a GIF file", error);
        var gif = PromoClips.Clip(2)!;
        // A third of a real clip still gets past the signature check, so this reaches a different
        // refusal from the one above.
        Assert.Null(decoder.Decode(gif[..(gif.Length / 3)], out error));
        Assert.Contains("truncated", error);
    }

    /// <summary>Frames of two colours: the left half red, the right half blue, every frame alike.</summary>
    static byte[] Halves(int side, int frames)
    {
        // A new array is all zeros, so the left half already holds index 0, red; only the right
        // half needs writing.
        var pixels = new byte[side * side];
        for (var y = 0; y < side; y++)
        for (var x = side / 2; x < side; x++)
            pixels[y * side + x] = 1;
        return GifWriter.Write(side, side, [0xFF0000, 0x0000FF], Enumerable.Repeat(pixels, frames).ToArray(), 4);
    }

    /// <summary>
    /// 512 x 512 x 24 is 6,291,456 pixels; halving each side leaves 1,572,864, which fits. The 128
    /// case, 393,216 pixels, keeps its size, and the other three are halved.
    /// </summary>
    [Theory]
    [InlineData(128, 24, 128)]
    [InlineData(512, 24, 256)]
    [InlineData(600, 20, 300)]
    [InlineData(1024, 6, 512)]
    public void Frames_past_the_pixel_budget_are_scaled_down_by_a_whole_factor_until_they_fit(int side, int frames, int keptSide)
    {
        var gif = Halves(side, frames);

        var clip = new RaylibGifDecoder().Decode(gif, out var error);

        Assert.Null(error);
        Assert.Equal((keptSide, keptSide, frames), (clip!.Width, clip.Height, clip.FrameCount));
        Assert.True((long)clip.Width * clip.Height * clip.FrameCount <= RaylibGifDecoder.MaxKeptPixels);
        var last = clip.Frames![^1];
        Assert.Equal(1f, last[0].R);
        Assert.Equal(1f, last[keptSide * keptSide - 1].B);
        // These two pixels touch the colour seam, columns 149 and 150 when 300 are kept, so a
        // shifted or blended reduction would show here.
        Assert.Equal(1f, last[(keptSide / 2 - 1) * keptSide + keptSide / 2 - 1].R);
        Assert.Equal(1f, last[(keptSide / 2) * keptSide + keptSide / 2].B);
    }

    [Fact]
    public void A_few_kilobytes_that_name_too_many_pixels_are_refused_before_anything_is_decoded()
    {
        // 24 frames of 1024x1024 in one colour: a file of a few kilobytes, 24 Mpx once decoded.
        var gif = GifWriter.Write(1024, 1024, [0x102030], Enumerable.Repeat(new byte[1024 * 1024], 24).ToArray(), 4);
        Assert.True(gif.Length < 64 * 1024, $"{gif.Length} bytes");
        // Read after the GIF is built, so the test's own buffers are not counted. The counter
        // covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread();

        var clip = new RaylibGifDecoder().Decode(gif, out var error);

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Null(clip);
        Assert.Contains("too much to decode", error);
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated to refuse it");
    }
}
