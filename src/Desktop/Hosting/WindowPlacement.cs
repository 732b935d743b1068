using System.Globalization;
using System.Text.Json;
using Keykeepers.Platform.Storage;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Where the window opens and how big: the size and place the player last left it at when they
/// still fit the monitor, else the largest portrait size of the game's aspect that fits the
/// monitor's work area, centred; --width and --height override both. The player's choice is kept
/// in window.json in the data directory, with whether they left it in fullscreen (the place and
/// size are then the window's from before it went fullscreen, where it returns when it leaves).
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Borderless fullscreen on the window's monitor, the game's portrait view centred in it.</summary>
    public bool Fullscreen { get; init; }

    public const string FileName = "window.json";
    public const float Aspect = 1248f / 2688f;
    public const int MinWidth = 180;
    public const int MinHeight = 390;

    /// <summary>Room left for the title bar, panels and a task bar, which the monitor's size includes.</summary>
    public const int ReservedHeight = 96;

    /// <summary>The placement to open with on a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/> pixels.</summary>
    public static WindowPlacement Choose(int? width, int? height, WindowPlacement? saved, int monitorWidth, int monitorHeight)
    {
        var workHeight = Math.Max(MinHeight, monitorHeight - ReservedHeight);
        var workWidth = Math.Max(MinWidth, monitorWidth);
        if (width != null || height != null)
        {
            var w = width ?? (int)MathF.Round(height!.Value * Aspect);
            var h = height ?? (int)MathF.Round(width!.Value / Aspect);
            return Centred(w, h, monitorWidth, monitorHeight);
        }
        if (saved != null && Fits(saved, monitorWidth, monitorHeight)) return saved;
        var fitHeight = Math.Min(workHeight, (int)(workWidth / Aspect));
        return Centred((int)MathF.Round(fitHeight * Aspect), fitHeight, monitorWidth, monitorHeight) with { Fullscreen = saved?.Fullscreen ?? false };
    }

    /// <summary>
    /// The size to open the window at before the monitor is known: the command line's, else the
    /// saved one (which <see cref="Choose"/> may still turn down once the monitor is known); null
    /// when only the monitor can say.
    /// </summary>
    public static (int Width, int Height)? SizeBeforeOpening(int? width, int? height, WindowPlacement? saved)
    {
        if (width != null || height != null)
        {
            // The monitor moves a command-line window, never resizes it.
            var p = Choose(width, height, null, 0, 0);
            return (p.Width, p.Height);
        }
        return saved == null ? null : (saved.Width, saved.Height);
    }

    /// <summary>The saved placement, or null when there is none or it does not read as one.</summary>
    public static WindowPlacement? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 4096) return null;
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var placement = new WindowPlacement(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32())
            {
                Fullscreen = root.TryGetProperty("fullscreen", out var fullscreen) && fullscreen.ValueKind == JsonValueKind.True,
            };
            return placement.Width >= MinWidth && placement.Height >= MinHeight ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Keeps the placement for the next start; false when it cannot be written.</summary>
    public bool Save(string dataDirectory)
    {
        var json = string.Create(CultureInfo.InvariantCulture, $"{{\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height},\"fullscreen\":{(Fullscreen ? "true" : "false")}}}\n");
        try { AtomicFile.WriteAllText(Path.Combine(dataDirectory, FileName), json); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Whole on the monitor: a placement saved on a larger or another monitor is not reused.</summary>
    static bool Fits(WindowPlacement p, int monitorWidth, int monitorHeight) =>
        p.X >= 0 && p.Y >= 0 && p.X + p.Width <= monitorWidth && p.Y + p.Height <= monitorHeight;

    /// <summary>
    /// Where the game's portrait view lies in a fullscreen framebuffer of <paramref name="width"/> ×
    /// <paramref name="height"/>: as tall as it (or as wide, on a narrower screen), centred.
    /// </summary>
    public static (int X, int Y, int Width, int Height) PortraitView(int width, int height)
    {
        var w = (int)MathF.Round(height * Aspect);
        var h = height;
        if (w > width) (w, h) = (width, Math.Min(height, (int)MathF.Round(width / Aspect)));
        return ((width - w) / 2, (height - h) / 2, Math.Max(w, 1), Math.Max(h, 1));
    }

    static WindowPlacement Centred(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        return new WindowPlacement(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2), width, height);
    }
}
