namespace Keykeepers.SoundGen;

/// <summary>
/// Writes the game's synthesised assets: every sound effect and the music loop as WAV files,
/// and the language flags as PNG files, under the given resources folder. The output depends on
/// nothing but this code, so running it again gives the same bytes.
/// <code>dotnet run --project tools/SoundGen -- resources</code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = Path.GetFullPath(args.Length > 0 ? args[0] : "resources");
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"SoundGen: no resources folder at {root}");
            return 2;
        }
        var effects = Directory.CreateDirectory(Path.Combine(root, "Sounds", "Effects")).FullName;
        var musics = Directory.CreateDirectory(Path.Combine(root, "Sounds", "Musics")).FullName;
        var flags = Directory.CreateDirectory(Path.Combine(root, "Sprites", "I18n")).FullName;
        foreach (var (name, samples) in Effects.All())
            WavWriter.Write(Path.Combine(effects, name + ".wav"), samples, Synth.Rate);
        WavWriter.Write(Path.Combine(musics, Music.Name + ".wav"), Music.Loop(), Synth.Rate);
        foreach (var (code, pixels) in Flags.All())
            PngWriter.Write(Path.Combine(flags, code + ".png"), Flags.Width, Flags.Height, pixels);
        Console.WriteLine($"SoundGen: wrote sounds and flags under {root}");
        return 0;
    }
}
