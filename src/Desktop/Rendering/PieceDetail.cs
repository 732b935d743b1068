namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// Which version of a primitive's mesh a piece is drawn with, from how many pixels across it
/// covers: 0 (full), 1 to 3 (coarser and coarser) or -1 (left out: it would not fill a pixel).
/// </summary>
public static class PieceDetail
{
    /// <summary>Pieces smaller than these on screen, in pixels across, are drawn coarse and coarser.</summary>
    public const float CoarseBelowPixels = 24f;
    public const float CoarsestBelowPixels = 8f;

    /// <summary>Below this a piece is a speck (an eye, a hand in a crowd): a handful of triangles draws it as well.</summary>
    public const float TinyBelowPixels = 4f;

    /// <summary>The coarsest level.</summary>
    public const int Tiny = 3;

    /// <summary>Pieces under this many pixels across are left out.</summary>
    public const float HiddenBelowPixels = 1.5f;

    public static int FromPixels(float pixels) =>
        pixels >= CoarseBelowPixels ? 0 : pixels >= CoarsestBelowPixels ? 1 : pixels >= TinyBelowPixels ? 2 :
        pixels >= HiddenBelowPixels ? Tiny : -1;
}
