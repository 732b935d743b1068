/*
 * Mixes sounds into mono float buffers. A caller allocates with Buffer, layers Tone and Noise
 * calls, which add to what is there, and finishes with Normalize, because the layers may sum
 * beyond 1. Times are in seconds, and whatever runs past the buffer's end is dropped.
 */
namespace Keykeepers.SoundGen;

/// <summary>Small building blocks of the sounds: oscillators, envelopes, notes, mixing.</summary>
public static class Synth
{
    public const int Rate = 22050;

    /// <summary>
    /// Rounds up, so 0.07 s, or 1543.5 samples, gets 1544.
    /// </summary>
    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * Rate)];

    /// <summary>
    /// Twelve steps double the frequency: 69 gives 440 Hz, 81 gives 880 Hz.
    /// </summary>
    public static double NoteHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A tone from <paramref name="startHz"/> gliding exponentially to <paramref name="endHz"/>, shaped by attack and exponential decay.</summary>
    public static void Tone(float[] buffer, double at, double length, double startHz, double endHz, double gain,
        double attack = 0.005, double decay = 8, Wave wave = Wave.Sine)
    {
        var start = (int)(at * Rate);
        var count = (int)(length * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && start + i < buffer.Length; i++)
        {
            var t = (double)i / Rate;
            // Equal times give equal ratios, so 1100 to 380 Hz passes about 647 Hz halfway. Both
            // ends must be above zero.
            var hz = startHz * Math.Pow(endHz / startHz, t / length);
            // Phase is summed in cycles, not computed from t, so the wave stays continuous while
            // the pitch glides.
            phase += hz / Rate;
            // Attack must be above zero, or the first sample becomes 0 / 0, NaN.
            var env = Math.Min(1, t / attack) * Math.Exp(-decay * t) * Fade(t, length);
            buffer[start + i] += (float)(gain * env * Shape(wave, phase));
        }
    }

    /// <summary>Seeded noise through a one-pole low-pass whose cut-off glides, for whooshes and thumps.</summary>
    public static void Noise(float[] buffer, double at, double length, double startCut, double endCut, double gain, double decay, int seed)
    {
        var random = new Random(seed);
        var start = (int)(at * Rate);
        var count = (int)(length * Rate);
        var low = 0.0;
        for (var i = 0; i < count && start + i < buffer.Length; i++)
        {
            var t = (double)i / Rate;
            var cut = startCut + (endCut - startCut) * t / length;
            // The share of the gap to the new random value closed per sample: about 0.76 at a 5000
            // Hz cut-off, 0.23 at 900 Hz, so lower cut-offs sound duller.
            var k = 1 - Math.Exp(-2 * Math.PI * cut / Rate);
            low += k * (random.NextDouble() * 2 - 1 - low);
            var env = Math.Min(1, t / 0.004) * Math.Exp(-decay * t) * Fade(t, length);
            buffer[start + i] += (float)(gain * env * low);
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.85f)
    {
        // The tiny floor keeps a silent buffer from dividing by zero. Scaling is done in place and
        // the same array is returned.
        var max = 1e-6f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        for (var i = 0; i < buffer.Length; i++) buffer[i] = buffer[i] / max * peak;
        return buffer;
    }

    /// <summary>
    /// Stays at 1 until the last 10 ms, then falls linearly to 0, so a note does not end in a
    /// click.
    /// </summary>
    static double Fade(double t, double length) => Math.Clamp((length - t) / 0.01, 0, 1);

    static double Shape(Wave wave, double phase)
    {
        // Only the fraction of the cycle counts, from 0 up to 1. Triangle runs from -1 at 0 to 1
        // at 0.5.
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5 ? 0.6 : -0.6,
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Soft => Math.Sin(2 * Math.PI * p) + 0.3 * Math.Sin(4 * Math.PI * p) + 0.12 * Math.Sin(6 * Math.PI * p),
            _ => Math.Sin(2 * Math.PI * p),
        };
    }
}
