using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Extensions;

/// <summary>Margins of a screen rectangle from its anchors, one side at a time; the other corner stays.</summary>
public static class VelUiRectExtensions
{
    public static void SetLeft(this RectTransform rect, float left) => rect.OffsetMin = rect.OffsetMin with { X = left };

    public static void SetRight(this RectTransform rect, float right) => rect.OffsetMax = rect.OffsetMax with { X = -right };

    public static void SetTop(this RectTransform rect, float top) => rect.OffsetMax = rect.OffsetMax with { Y = -top };

    public static void SetBottom(this RectTransform rect, float bottom) => rect.OffsetMin = rect.OffsetMin with { Y = bottom };
}
