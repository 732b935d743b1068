using System.Numerics;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// A UI component that takes the pointer. The event system gives one press to the top-most
/// handler under the pointer and keeps sending that handler the drag and the release, wherever
/// the pointer goes. Positions are screen pixels, origin at the bottom left.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 position);

    /// <summary>Every frame while the press lasts, the frame of the press included.</summary>
    void OnPointerDrag(Vector2 position);

    void OnPointerUp(Vector2 position);

    /// <summary>The press ended without a release: the handler's object was deactivated or destroyed.</summary>
    void OnPointerCancel();
}
