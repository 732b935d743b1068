namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// A face chosen to draw some characters, rasterised the first time it is asked for (or ahead of
/// that on the thread pool): its characters are known as soon as it is chosen, so the game can ask
/// what can be drawn before the face costs anything. A face the first frame draws with may also
/// get a <see cref="Starter"/>: the same face holding only that frame's characters.
/// </summary>
public sealed class PlannedFace
{
    readonly Lazy<FontFaceAtlas?> _atlas;
    readonly Func<HashSet<int>, FontFaceAtlas?> _rasterize;

    /// <param name="rasterize">Rasterises the face with the given characters; null when its file cannot be read.</param>
    /// <param name="index">The face's index in its file (a collection holds several).</param>
    public PlannedFace(string file, HashSet<int> codepoints, Func<HashSet<int>, FontFaceAtlas?> rasterize, int index = 0)
    {
        File = file;
        Index = index;
        Codepoints = codepoints;
        _rasterize = rasterize;
        _atlas = new Lazy<FontFaceAtlas?>(() => rasterize(codepoints), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string File { get; }
    public int Index { get; }

    /// <summary>The characters the face will hold; not changed once chosen.</summary>
    public HashSet<int> Codepoints { get; }

    /// <summary>The rasterised face, made on first use (waiting for a rasterising already under way); null when the file cannot be read.</summary>
    public FontFaceAtlas? Atlas => _atlas.Value;

    public bool IsRasterized => _atlas.IsValueCreated;

    /// <summary>The face with only the first frame's characters, a small atlas that is quick to upload; null when none was made.</summary>
    public FontFaceAtlas? Starter { get; private set; }

    /// <summary>Rasterises <see cref="Starter"/> with <paramref name="codepoints"/> (some of the face's own); call before the face is handed to the thread that draws.</summary>
    public void RasterizeStarter(HashSet<int> codepoints) => Starter = _rasterize(codepoints);

    /// <summary>Starts rasterising on the thread pool, so a later <see cref="Atlas"/> finds it done.</summary>
    public void RasterizeInBackground()
    {
        if (_atlas.IsValueCreated) return;
        ThreadPool.QueueUserWorkItem(static face => _ = face.Atlas, this, preferLocal: false);
    }
}
