namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A face chosen to draw some characters, rasterised the first time it is asked for (or ahead of
/// that on the thread pool): its characters are known as soon as it is chosen, so the game can ask
/// what can be drawn before the face costs anything.
/// </summary>
public sealed class PlannedFace
{
    readonly Lazy<FontFaceAtlas?> _atlas;

    public PlannedFace(string file, HashSet<int> codepoints, Func<FontFaceAtlas?> rasterize)
    {
        File = file;
        Codepoints = codepoints;
        _atlas = new Lazy<FontFaceAtlas?>(rasterize, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string File { get; }

    /// <summary>The characters the face will hold; not changed once chosen.</summary>
    public HashSet<int> Codepoints { get; }

    /// <summary>The rasterised face, made on first use (waiting for a rasterising already under way); null when the file cannot be read.</summary>
    public FontFaceAtlas? Atlas => _atlas.Value;

    public bool IsRasterized => _atlas.IsValueCreated;

    /// <summary>Starts rasterising on the thread pool, so a later <see cref="Atlas"/> finds it done.</summary>
    public void RasterizeInBackground()
    {
        if (_atlas.IsValueCreated) return;
        ThreadPool.QueueUserWorkItem(static face => _ = face.Atlas, this, preferLocal: false);
    }
}
