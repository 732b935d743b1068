/*
 * Reads the frame back from the framebuffer, so it must run before EndDrawing swaps it away.
 */
using Keykeepers.Platform.Logging;
using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
public static class Screenshot
{
    public static void Write(string path, Log log)
    {
        // Draws still waiting in the batch would otherwise be missing from the image.
        Rlgl.DrawRenderBatchActive();
        var directory = Path.GetDirectoryName(path);
        // A bare file name yields an empty directory, which CreateDirectory rejects.
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"[Desktop] screenshot {path}");
        else log.Error($"[Desktop] could not write the screenshot {path}");
    }
}
