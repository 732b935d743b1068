using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Fades and gates a whole UI subtree: every graphic below multiplies its alpha by the groups
/// above it; a group that does not block raycasts lets the pointer through its subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
