namespace Keykeepers.Desktop.Rendering;

/// <summary>A stretch of a label's text drawn with one face: <see cref="Length"/> UTF-16 units from <see cref="Start"/>.</summary>
public readonly record struct FontSpan(int Start, int Length, int Face);
