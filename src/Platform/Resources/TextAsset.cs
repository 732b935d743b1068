namespace Keykeepers.Platform.Resources;

/// <summary>A text file shipped under resources/, named by its file name without the extension.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
