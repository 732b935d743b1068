/*
 * Maps each engine texture to one GPU texture and compares version numbers to decide when pixels
 * must be sent again. Get creates the GPU side on a first request, and Upload converts the float
 * colours through a byte buffer shared by all textures. Entries are kept until Dispose, which
 * needs the GL context still open.
 */
using Raylib_cs;
using EngineTexture = Keykeepers.Platform.Rendering.Texture2D;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again when the texture's version
/// changed. Engine rows run bottom up; GL uploads run top down, so rows are flipped.
/// </summary>
public sealed class TextureCache : IDisposable
{
    readonly Dictionary<EngineTexture, Entry> _entries = new();
    byte[] _buffer = [];

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        // A failed lookup leaves a default entry with id 0; a changed version keeps its id, so
        // only the pixels are replaced.
        if (entry.Gpu.Id == 0)
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Blank);
            entry.Gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
        }
        Upload(texture, entry.Gpu);
        entry.Version = texture.Version;
        // Entry is a struct, so the changed copy must be stored back.
        _entries[texture] = entry;
        return entry.Gpu;
    }

    void Upload(EngineTexture texture, Texture2D gpu)
    {
        var needed = texture.Width * texture.Height * 4;
        // The buffer only grows, hence the slice to the needed length below.
        if (_buffer.Length < needed) _buffer = new byte[needed];
        var pixels = texture.PixelSpan;
        var i = 0;
        for (var y = texture.Height - 1; y >= 0; y--)
        for (var x = 0; x < texture.Width; x++)
        {
            var c = pixels[y * texture.Width + x];
            _buffer[i++] = Byte(c.R);
            _buffer[i++] = Byte(c.G);
            _buffer[i++] = Byte(c.B);
            _buffer[i++] = Byte(c.A);
        }
        Raylib.UpdateTexture(gpu, (ReadOnlySpan<byte>)_buffer.AsSpan(0, needed));
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    struct Entry
    {
        public Texture2D Gpu;
        public int Version;
    }
}
