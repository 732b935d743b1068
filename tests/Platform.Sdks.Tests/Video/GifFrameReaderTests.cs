/*
 * Feeds byte arrays from GifBytes to GifFrameReader.Read and checks both of its outcomes: a clip
 * with a null error, or a null clip with a reason. The refused files are mostly a good file cut or
 * altered at a chosen byte, so they depend on the exact layout GifBytes writes.
 */
using Keykeepers.Platform.Sdks.Video;

namespace Keykeepers.Platform.Sdks.Tests.Video;

public class GifFrameReaderTests
{
    [Fact]
    public void Size_frame_count_and_delays_are_read_and_a_delay_of_0_or_1_hundredth_shows_a_tenth()
    {
        var clip = GifFrameReader.Read(GifBytes.Make(96, 64, 8, 0, 1, 250), out var error);
        Assert.Null(error);
        Assert.Equal((96, 64, 4), (clip!.Width, clip.Height, clip.FrameCount));
        Assert.Equal([0.08f, 0.1f, 0.1f, 2.5f], clip.Delays);
        // Only the block structure is read here; no pixels are decoded.
        Assert.Null(clip.Frames);
    }

    [Fact]
    public void A_file_without_its_trailer_keeps_the_frames_read()
    {
        Assert.Equal(2, GifFrameReader.Read(GifBytes.Make(8, 8, trailer: false, 5, 5), out _)!.FrameCount);
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        // Offsets below count on this layout: the first 38 bytes end with the loop extension, so a
        // cut at 40 falls inside the first control block. Dropping the last 4 leaves a data block
        // that promises two bytes and has none.
        var good = GifBytes.Make(8, 8, 5, 5);
        var bomb = GifBytes.Make(2, 2, Enumerable.Repeat(1, GifFrameReader.MaxFrames + 1).ToArray());
        return new()
        {
            { "an mp4", "\0\0\0 ftypisom\0\0\0\0"u8.ToArray(), "not a GIF file" },
            { "empty", [], "not a GIF file" },
            { "no frame", GifBytes.Make(8, 8), "no frame in the file" },
            { "zero width", GifBytes.Make(0, 8, 5), "size 0x8" },
            { "too wide", GifBytes.Make(GifFrameReader.MaxSide + 1, 8, 5), "outside" },
            { "cut in the image data", good[..(good.Length - 4)], "truncated" },
            { "cut in an extension", good[..40], "truncated" },
            { "an unknown block", [.. good[..^1], 0x99], "unknown block 0x99" },
            { "too many frames", bomb, "more than" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_hostile_or_broken_file_is_refused_with_a_reason_and_never_throws(string what, byte[] data, string reason)
    {
        Assert.Null(GifFrameReader.Read(data, out var error));
        Assert.Contains(reason, error!);
        // The label only names the case in the test output; this line makes use of the parameter.
        Assert.NotEmpty(what);
    }
}
