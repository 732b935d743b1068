namespace Keykeepers.SoundGen;

/// <summary>
/// The home and level music: four bars at 120 beats a minute (eight seconds) that loop without
/// a seam, since every note ends inside the loop. Bass on the beats, a plucked chord on the
/// off-beats, a light melody on top, and a soft hat.
/// </summary>
public static class Music
{
    public const string Name = "MusicLoop";
    const double Beat = 0.5;

    // I – vi – IV – V in C, one chord a bar.
    static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    static readonly int[] Bass = [36, 33, 29, 31];
    static readonly int[] Melody = [76, 79, 81, 79, 76, 72, 74, 76, 77, 76, 74, 72, 74, 71, 67, -1];

    public static float[] Loop()
    {
        var b = Synth.Buffer(16 * Beat);
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * Beat;
            for (var beat = 0; beat < 4; beat++)
            {
                var t = t0 + beat * Beat;
                Synth.Tone(b, t, Beat * 0.9, Synth.NoteHz(Bass[bar]), Synth.NoteHz(Bass[bar]), 0.55, attack: 0.01, decay: 3, wave: Wave.Soft);
                foreach (var n in Chords[bar])
                    Synth.Tone(b, t + Beat / 2, Beat * 0.45, Synth.NoteHz(n), Synth.NoteHz(n), 0.12, attack: 0.004, decay: 9, wave: Wave.Triangle);
                Synth.Noise(b, t + Beat / 2, 0.05, 9000, 7000, 0.08, 60, seed: 100 + bar * 4 + beat);
            }
        }
        for (var i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] < 0) continue;
            Synth.Tone(b, i * Beat, Beat * 0.95, Synth.NoteHz(Melody[i]), Synth.NoteHz(Melody[i]), 0.22, attack: 0.02, decay: 2.5, wave: Wave.Sine);
        }
        return Synth.Normalize(b, 0.6f);
    }
}
