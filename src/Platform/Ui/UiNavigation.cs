using System.Numerics;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Which buttons and toggles keys and a gamepad can reach, and where focus goes next. A control
/// is reachable when it is live and interactable, on the screen, and a tap on its centre would reach it, so the
/// controls under an open panel or a full-screen ad are left out, as they are for the pointer.
/// </summary>
public static class UiNavigation
{
    /// <summary>Fills <paramref name="into"/> with the reachable controls, in reading order (top to bottom, then left to right).</summary>
    public static void Collect(List<Canvas> canvases, List<Behaviour> into)
    {
        into.Clear();
        for (var i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform, canvases, into);
        into.Sort(static (a, b) =>
        {
            var ra = RectOf(a).Center;
            var rb = RectOf(b).Center;
            // Rows a few pixels apart count as one row.
            if (MathF.Abs(ra.Y - rb.Y) > 8f) return rb.Y.CompareTo(ra.Y);
            return ra.X.CompareTo(rb.X);
        });
    }

    /// <summary>Whether <paramref name="control"/> is still one a key may press.</summary>
    public static bool IsReachable(Behaviour control, List<Canvas> canvases)
    {
        if (!control.IsActiveAndEnabled || control is Button { Interactable: false } || control is Toggle { Interactable: false }) return false;
        if (!UiTree.IsInteractable(control.Transform)) return false;
        var rect = control.GetComponent<RectTransform>();
        if (rect == null || rect.ScreenRect.Width <= 0 || rect.ScreenRect.Height <= 0) return false;
        var centre = rect.ScreenRect.Center;
        // A control parked off the screen (a box waiting to slide in) is not on it to be pressed.
        var screen = control.Engine.Screen;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= screen.Width || centre.Y >= screen.Height) return false;
        var hit = UiTree.HitTest(canvases, centre);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t == control.Transform) return true;
            if (t.SceneObject.GetComponent<Button>() != null || t.SceneObject.GetComponent<Toggle>() != null) return false;
        }
        return false;
    }

    /// <summary>
    /// The control to focus first: the main action (<see cref="Button.FocusFirst"/>) of the
    /// top-most screen that marks one, else the largest control.
    /// </summary>
    public static Behaviour? Default(List<Behaviour> controls)
    {
        Behaviour? marked = null;
        var markedOrder = int.MinValue;
        Behaviour? largest = null;
        var area = -1f;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] is Button { FocusFirst: true } main && OrderOf(main) >= markedOrder)
            {
                marked = main;
                markedOrder = OrderOf(main);
            }
            var r = RectOf(controls[i]);
            if (r.Width * r.Height > area) { area = r.Width * r.Height; largest = controls[i]; }
        }
        return marked ?? largest;
    }

    /// <summary>The sorting order of the top-level canvas the control is drawn on.</summary>
    static int OrderOf(Behaviour control)
    {
        var order = 0;
        for (var t = control.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas) order = canvas.SortingOrder;
        return order;
    }

    /// <summary>The control after <paramref name="from"/> in reading order, wrapping around.</summary>
    public static Behaviour? Next(List<Behaviour> controls, Behaviour? from)
    {
        if (controls.Count == 0) return null;
        var at = from == null ? -1 : controls.IndexOf(from);
        return controls[(at + 1) % controls.Count];
    }

    /// <summary>
    /// The nearest control whose centre lies in <paramref name="direction"/> (screen axes, y up)
    /// from <paramref name="from"/>'s, straight lines weighing less than slants; null when there is none.
    /// </summary>
    public static Behaviour? Toward(List<Behaviour> controls, Behaviour from, Vector2 direction)
    {
        var origin = RectOf(from).Center;
        Behaviour? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] == from) continue;
            var offset = RectOf(controls[i]).Center - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = controls[i]; }
        }
        return best;
    }

    /// <summary>Presses the control as a tap released on it would.</summary>
    public static void Press(Behaviour control)
    {
        switch (control)
        {
            case Button button: button.Click(); break;
            case Toggle toggle when toggle.Interactable: toggle.IsOn = !toggle.IsOn; break;
        }
    }

    public static UiRect RectOf(Behaviour control) => control.GetComponent<RectTransform>()?.ScreenRect ?? default;

    static void Collect(Transform t, List<Canvas> canvases, List<Behaviour> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button or Toggle && components[i] is Behaviour control && IsReachable(control, canvases)) into.Add(control);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), canvases, into);
    }
}
