namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Which version of a primitive's mesh a piece is drawn with, from how many pixels across it
/// covers: 0 (full), 1 and 2 (coarser) or -1 (left out: it would not fill a pixel).
/// </summary>
public static class PieceDetail
{
    /// <summary>Pieces smaller than these on screen, in pixels across, are drawn coarse and coarser.</summary>
    public const float CoarseBelowPixels = 24f;
    public const float CoarsestBelowPixels = 8f;

    /// <summary>Pieces under this many pixels across are left out.</summary>
    public const float HiddenBelowPixels = 1.5f;

    public static int FromPixels(float pixels) =>
        pixels >= CoarseBelowPixels ? 0 : pixels >= CoarsestBelowPixels ? 1 : pixels >= HiddenBelowPixels ? 2 : -1;
}
