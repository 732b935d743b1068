using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Lays its children out in rows of <see cref="Columns"/> cells from the top left of its own
/// rectangle, in child order. It lays out again only when the number of children changes, so a
/// grid filled at run time (a list of buttons) costs nothing in the frames after.
/// </summary>
public sealed class GridLayout : Behaviour
{
    int _laidOut = -1;

    public int Columns { get; set; } = 3;
    public Vector2 CellSize { get; set; } = new(300, 100);
    public Vector2 Spacing { get; set; } = new(20, 20);

    protected override void OnEnable() => Layout();

    protected override void LateUpdate()
    {
        if (Transform.ChildCount != _laidOut) Layout();
    }

    public void Layout()
    {
        _laidOut = Transform.ChildCount;
        var columns = Math.Max(1, Columns);
        var width = columns * CellSize.X + (columns - 1) * Spacing.X;
        for (var i = 0; i < _laidOut; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            var column = i % columns;
            var row = i / columns;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(
                -width / 2f + CellSize.X / 2f + column * (CellSize.X + Spacing.X),
                -CellSize.Y / 2f - row * (CellSize.Y + Spacing.Y));
        }
    }
}
