/*
 * Checks that WavReader turns PCM bytes into clips and refuses damaged or unsupported data with
 * InvalidDataException. Wav builds a small file in memory with header fields a test can alter, and
 * a last test loads the sounds shipped in the repository.
 */
using System.Buffers.Binary;
using Keykeepers.Platform.Audio;

namespace Keykeepers.Platform.Tests.Audio;

public class WavReaderTests
{
    static byte[] Wav(int channels = 1, int rate = 22050, int bits = 16, int format = 1, int dataBytes = 8, int? claimedData = null)
    {
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the format chunk and 8 to open
        // the data chunk. The byte rate at 28 and the block size at 32 stay zero, so a reader that
        // relied on them would fail here.
        var bytes = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), (short)bits);
        "data"u8.CopyTo(bytes.AsSpan(36));
        // The stated size can differ from the bytes that follow, which makes a file that promises
        // more than it holds.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), claimedData ?? dataBytes);
        for (var i = 0; i < dataBytes; i++) bytes[44 + i] = (byte)(i * 16);
        return bytes;
    }

    [Fact]
    public void A_pcm_file_reads_into_frames_and_seconds()
    {
        var clip = WavReader.Read(Wav(channels: 2, rate: 1000, dataBytes: 400), "hit");
        // 400 bytes at 2 channels of 2 bytes make 100 frames, which last 0.1 seconds at 1000 a
        // second.
        Assert.Equal(("hit", 2, 1000, 100), (clip.Name, clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(0.1f, clip.Length, 4);
        // Eight-bit samples are unsigned around 128, so the second byte, 16, becomes (16 - 128) *
        // 256 = -28672.
        Assert.Equal((short)((16 - 128) << 8), WavReader.Read(Wav(bits: 8, dataBytes: 2), "b").Samples[1]);
    }

    /// <summary>
    /// The int.MaxValue case would overflow an int if its size were added to an offset, and the
    /// last one is cut after the word "data", before its size.
    /// </summary>
    public static TheoryData<byte[]> Broken => new()
    {
        Array.Empty<byte>(),
        "RIFF0000WAVX"u8.ToArray(),
        Wav(format: 3),
        Wav(channels: 6),
        Wav(rate: 10),
        Wav(bits: 24),
        Wav(claimedData: int.MaxValue),
        Wav()[..40],
    };

    [Theory, MemberData(nameof(Broken))]
    public void Damaged_or_foreign_files_are_refused_with_a_reason(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => WavReader.Read(data, "x"));

    [Fact]
    public void Every_shipped_sound_reads_and_lasts_a_sensible_time()
    {
        var root = Path.Combine(ShippedAssets.Root, "Sounds");
        var files = Directory.GetFiles(root, "*.wav", SearchOption.AllDirectories);
        Assert.True(files.Length >= 8, $"{files.Length} sounds");
        foreach (var file in files)
        {
            var clip = WavReader.Load(file, Path.GetFileNameWithoutExtension(file));
            Assert.InRange(clip.Length, 0.03f, 30f);
            // Widened to int first, because Math.Abs throws on short.MinValue. The peak asked for
            // rules out a silent or nearly silent file.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 8000);
        }
    }
}
