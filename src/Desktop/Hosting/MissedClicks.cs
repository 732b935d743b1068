namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// Tells when a click the X server saw is one the window library missed: it saw the button
/// neither go down nor come up this frame or the one before (the server's events may arrive a
/// frame after the library's), the button is up, and the pointer is over the window.
/// </summary>
public sealed class MissedClicks
{
    bool _edgeLastFrame;

    /// <summary>True when this frame should hear a click the library did not.</summary>
    /// <param name="serverClicks">Presses and their releases the server reported since the last frame.</param>
    /// <param name="libraryEdge">The library saw the button go down or come up this frame.</param>
    public bool Take(int serverClicks, bool libraryEdge, bool held, bool overWindow)
    {
        var missed = serverClicks > 0 && !libraryEdge && !_edgeLastFrame && !held && overWindow;
        _edgeLastFrame = libraryEdge;
        return missed;
    }
}
