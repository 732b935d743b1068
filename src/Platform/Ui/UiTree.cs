using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// The order UI is drawn and hit in: canvases by sorting order (equal orders keep the order they
/// were made in), and inside a canvas parents before children, earlier siblings before later ones.
/// What draws last is on top and is hit first. Canvases come from the engine's own list of them,
/// not from a walk of the scene; nothing here allocates.
/// </summary>
public static class UiTree
{
    /// <summary>Fills <paramref name="into"/> with the active top-level canvases, bottom-most first.</summary>
    public static void CollectCanvases(Engine engine, List<Canvas> into)
    {
        into.Clear();
        var all = CanvasRegistry.Of(engine).All;
        for (var i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            // A canvas inside another one is drawn and hit as part of the outer tree.
            if (canvas.SceneObject.ActiveInHierarchy && !canvas.IsDestroyed && !HasCanvasAbove(canvas.Transform)) into.Add(canvas);
        }
        SortByOrder(into);
    }

    /// <summary>The top-most element under <paramref name="point"/> that takes the pointer, or null.</summary>
    public static Component? HitTest(List<Canvas> canvases, Vector2 point)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(canvases[i].Transform, point);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether <paramref name="t"/>'s object and every canvas group above it allow interaction.</summary>
    public static bool IsInteractable(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && !group.Interactable) return false;
        }
        return true;
    }

    static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    static void SortByOrder(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].SortingOrder > item.SortingOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    static Component? HitTest(Transform t, Vector2 point)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && !group.BlocksRaycasts) return null;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(t.GetChild(i), point);
            if (hit != null) return hit;
        }
        var target = TargetOn(obj);
        if (target == null) return null;
        var rect = obj.GetComponent<RectTransform>();
        return rect != null && rect.ScreenRect.Contains(point) ? target : null;
    }

    static Component? TargetOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when g.RaycastTarget && g.IsActiveAndEnabled: return g;
                case PanGesture p when p.IsActiveAndEnabled: return p;
            }
        }
        return null;
    }
}
