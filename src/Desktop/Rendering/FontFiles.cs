namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// The bytes of the first regular and bold TTF pair found on the system, read from disk without
/// a window, so start-up can read them while the window opens; with <see cref="Rasterize"/> their
/// atlases are made there too, and <see cref="FontSet"/> only uploads them once there is a GL
/// context.
/// </summary>
public sealed class FontFiles
{
    // A real face is a few hundred kilobytes; anything far larger is not read.
    const long MaxFontBytes = 32L * 1024 * 1024;

    static readonly (string Regular, string Bold)[] Candidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("C:\\Windows\\Fonts\\arial.ttf", "C:\\Windows\\Fonts\\arialbd.ttf"),
    ];

    FontFiles(string path, byte[] regular, byte[]? bold)
    {
        Path = path;
        Regular = regular;
        Bold = bold;
    }

    public string Path { get; }
    public byte[] Regular { get; }
    public byte[]? Bold { get; }
    public FontAtlas? RegularAtlas { get; private set; }
    public FontAtlas? BoldAtlas { get; private set; }

    /// <summary>Rasterises both faces at the size <see cref="FontSet"/> loads them; needs no window.</summary>
    public FontFiles Rasterize()
    {
        RegularAtlas = FontAtlas.Rasterize(Regular, FontSet.LoadSize, FontSet.Codepoints);
        if (Bold != null) BoldAtlas = FontAtlas.Rasterize(Bold, FontSet.LoadSize, FontSet.Codepoints);
        return this;
    }

    /// <summary>The first pair whose regular face can be read; null when none can.</summary>
    public static FontFiles? Find()
    {
        foreach (var (regular, bold) in Candidates)
        {
            var bytes = Read(regular);
            if (bytes != null) return new FontFiles(regular, bytes, Read(bold));
        }
        return null;
    }

    static byte[]? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || info.Length > MaxFontBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
