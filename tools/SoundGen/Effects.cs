namespace Keykeepers.SoundGen;

/// <summary>The game's sound effects, by the names the code plays them under.</summary>
public static class Effects
{
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("Pop", Pop());
        yield return ("PowerAttack", PowerAttack());
        yield return ("KeyCaptured", KeyCaptured());
        yield return ("PadlockPay", PadlockPay());
        yield return ("PadlockUnlock", PadlockUnlock());
        yield return ("Button", Button());
        yield return ("Win", Win());
    }

    /// <summary>A round bubble pop: a quick downward glide with a tiny click on top.</summary>
    static float[] Pop()
    {
        var b = Synth.Buffer(0.12);
        Synth.Tone(b, 0, 0.12, 1100, 380, 0.9, attack: 0.002, decay: 30);
        Synth.Noise(b, 0, 0.02, 6000, 3000, 0.25, 120, seed: 1);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>A swing and a hit: filtered noise rushing down into a low thump.</summary>
    static float[] PowerAttack()
    {
        var b = Synth.Buffer(0.42);
        Synth.Noise(b, 0, 0.22, 5000, 900, 0.9, 6, seed: 2);
        Synth.Tone(b, 0.12, 0.3, 150, 48, 1.0, attack: 0.003, decay: 11);
        Synth.Noise(b, 0.12, 0.08, 2500, 600, 0.6, 40, seed: 3);
        return Synth.Normalize(b, 0.85f);
    }

    /// <summary>A bright two-note chime, rising.</summary>
    static float[] KeyCaptured()
    {
        var b = Synth.Buffer(0.45);
        Synth.Tone(b, 0, 0.3, Synth.NoteHz(88), Synth.NoteHz(88), 0.6, decay: 9, wave: Wave.Triangle);
        Synth.Tone(b, 0.07, 0.38, Synth.NoteHz(95), Synth.NoteHz(95), 0.7, decay: 8, wave: Wave.Triangle);
        Synth.Tone(b, 0.07, 0.38, Synth.NoteHz(107), Synth.NoteHz(107), 0.15, decay: 12);
        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>A small metallic tick for each key handed to a padlock.</summary>
    static float[] PadlockPay()
    {
        var b = Synth.Buffer(0.1);
        Synth.Tone(b, 0, 0.1, 2400, 2200, 0.5, attack: 0.001, decay: 45, wave: Wave.Square);
        Synth.Tone(b, 0, 0.1, 3600, 3500, 0.3, attack: 0.001, decay: 60);
        Synth.Noise(b, 0, 0.015, 8000, 5000, 0.3, 150, seed: 4);
        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>The lock gives: a heavy clunk, then a rising three-note sparkle.</summary>
    static float[] PadlockUnlock()
    {
        var b = Synth.Buffer(0.7);
        Synth.Noise(b, 0, 0.08, 1800, 400, 0.9, 35, seed: 5);
        Synth.Tone(b, 0, 0.2, 220, 110, 0.8, attack: 0.002, decay: 18);
        int[] notes = [76, 81, 88];
        for (var i = 0; i < notes.Length; i++)
            Synth.Tone(b, 0.12 + i * 0.08, 0.45, Synth.NoteHz(notes[i]), Synth.NoteHz(notes[i]), 0.45, decay: 7, wave: Wave.Triangle);
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>A soft, short click for the menu buttons.</summary>
    static float[] Button()
    {
        var b = Synth.Buffer(0.07);
        Synth.Tone(b, 0, 0.07, 900, 700, 0.8, attack: 0.001, decay: 60, wave: Wave.Triangle);
        Synth.Noise(b, 0, 0.01, 5000, 3000, 0.2, 200, seed: 6);
        return Synth.Normalize(b, 0.55f);
    }

    /// <summary>A short fanfare: an arpeggio up to a held major chord.</summary>
    static float[] Win()
    {
        var b = Synth.Buffer(1.6);
        int[] run = [72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
            Synth.Tone(b, i * 0.11, 0.3, Synth.NoteHz(run[i]), Synth.NoteHz(run[i]), 0.5, decay: 5, wave: Wave.Soft);
        int[] chord = [72, 76, 79, 84, 88];
        foreach (var n in chord)
            Synth.Tone(b, 0.45, 1.15, Synth.NoteHz(n), Synth.NoteHz(n), 0.28, attack: 0.01, decay: 2.2, wave: Wave.Soft);
        Synth.Noise(b, 0.45, 0.3, 9000, 6000, 0.12, 10, seed: 7);
        return Synth.Normalize(b, 0.8f);
    }
}
