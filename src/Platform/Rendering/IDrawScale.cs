namespace Keykeepers.Platform.Rendering;

/// <summary>
/// Packed state that sizes many renderers' drawing (a field of footprints shrinking away): a
/// renderer pointed at a slot is drawn scaled by the slot's factor, read when it is drawn, so the
/// owner of the state writes no object per frame.
/// </summary>
public interface IDrawScale
{
    /// <summary>The factor for <paramref name="slot"/>: 1 draws the renderer as its transform is, 0 not at all.</summary>
    float DrawScaleOf(int slot);
}
