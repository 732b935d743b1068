using Raylib_cs;

namespace Keykeepers.Desktop.Hosting;

/// <summary>
/// The open window's shape: windowed at the portrait aspect, or borderless fullscreen on its
/// monitor with the portrait view centred (drawn into a texture of the view's size, so the scene
/// and the UI lay out exactly as in a window of that size). It keeps the last windowed place and
/// size, which is where fullscreen returns to and what is saved for the next start.
/// </summary>
public sealed class WindowState : IDisposable
{
    readonly WindowPlacement _opened;
    WindowPlacement _windowed;
    RenderTexture2D _target;
    bool _hasTarget;

    public WindowState(WindowPlacement opened)
    {
        _opened = opened;
        _windowed = opened;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Toggle()
    {
        if (!IsFullscreen) _windowed = Current();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Where the game's view lies in the framebuffer: all of it in a window, the centred portrait in fullscreen.</summary>
    public Rectangle View()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (!IsFullscreen) return new Rectangle(0, 0, width, height);
        var (x, y, w, h) = WindowPlacement.PortraitView(width, height);
        return new Rectangle(x, y, w, h);
    }

    /// <summary>The texture a fullscreen frame is drawn into, made at the view's size; null in a window.</summary>
    public RenderTexture2D? Target(Rectangle view)
    {
        if (!IsFullscreen) return null;
        if (_hasTarget && (_target.Texture.Width != (int)view.Width || _target.Texture.Height != (int)view.Height))
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        if (!_hasTarget)
        {
            _target = Raylib.LoadRenderTexture((int)view.Width, (int)view.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        return _target;
    }

    /// <summary>After a manual resize of the window, widens or narrows it to the portrait aspect of the reference screen.</summary>
    public void KeepAspect()
    {
        if (!Raylib.IsWindowResized() || Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen() || IsFullscreen) return;
        // The size it was opened at stands, even one of another aspect given on the command line.
        if (Raylib.GetScreenWidth() == _opened.Width && Raylib.GetScreenHeight() == _opened.Height) return;
        var height = Raylib.GetScreenHeight();
        var width = (int)MathF.Round(height * WindowPlacement.Aspect);
        if (Math.Abs(width - Raylib.GetScreenWidth()) > 2) Raylib.SetWindowSize(width, height);
    }

    /// <summary>Saves the windowed place and size for the next start, with whether the window is fullscreen now.</summary>
    public void Keep(string dataDirectory)
    {
        if (Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var fullscreen = IsFullscreen;
        var placement = (fullscreen ? _windowed : Current()) with { Fullscreen = fullscreen };
        placement.Save(dataDirectory);
    }

    static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
