using System.Numerics;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Tweening;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Extensions;

/// <summary>
/// Children made and found by name. The searches return none when nothing matches and, when
/// asked to assert, log which object lacked which child.
/// </summary>
public static class VelSceneObjectExtensions
{
    /// <summary>
    /// A new empty child that keeps its world placement: it stays at the world origin, unrotated,
    /// at world scale 1, whatever the parent's placement. Called as a static method, because
    /// <see cref="SceneObject.AddChild"/> (which places the child at the parent's origin) hides it.
    /// </summary>
    public static SceneObject AddChild(this SceneObject parent, string n)
    {
        var child = new SceneObject(n, parent.Engine);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        return child;
    }

    /// <summary>A new child as above, named after T when <paramref name="n"/> is empty, carrying a new T.</summary>
    public static T AddChild<T>(this SceneObject parent, string n = "") where T : Component, new()
    {
        var child = AddChild(parent, n.Length == 0 ? typeof(T).Name : n);
        return child.AddComponent<T>();
    }

    /// <summary>A new child carrying a screen rectangle of size (<paramref name="x"/>, <paramref name="y"/>), at the parent's origin, unscaled.</summary>
    public static SceneObject AddChildRect(this SceneObject parent, string n, float x, float y)
    {
        var child = new SceneObject(n, parent.Engine, parent.Transform);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalScale = Vector3.One;
        child.AddComponent<RectTransform>().SizeDelta = new Vector2(x, y);
        return child;
    }

    /// <summary>Every material slot of every renderer on <paramref name="that"/> and below it holds <paramref name="mat"/>.</summary>
    public static void ChangeAllMaterial(this SceneObject that, Material mat)
    {
        foreach (var renderer in that.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.ChangeAllMaterial(mat);
    }

    /// <summary>
    /// Fades the images of <paramref name="that"/> and the images and labels below it to <paramref name="fade"/>
    /// over <paramref name="time"/> seconds, each after finishing the tweens already running on it.
    /// </summary>
    public static void FadeAll(this SceneObject that, float fade, float time)
    {
        var own = new List<Image>();
        that.GetComponents(own);
        foreach (var image in own) Fade(image, fade, time);
        var children = that.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            foreach (var image in children[i].SceneObject.GetComponentsInChildren<Image>(includeInactive: true)) Fade(image, fade, time);
            foreach (var text in children[i].SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) Fade(text, fade, time);
        }
    }

    static void Fade(Graphic graphic, float fade, float time)
    {
        graphic.Engine.Tweens.CompleteTweensOf(graphic);
        graphic.DoFade(fade, time);
    }

    public static SceneObject? GetChildByName(this SceneObject that, string n, bool assert = false)
    {
        var children = that.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Name == n) return children[i].SceneObject;
        return Missing(that, n, assert);
    }

    public static SceneObject? GetChildByNameStart(this SceneObject that, string n, bool assert = false)
    {
        var children = that.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Name.StartsWith(n, StringComparison.Ordinal)) return children[i].SceneObject;
        return Missing(that, n, assert);
    }

    /// <summary>The first descendant named <paramref name="n"/>, depth first.</summary>
    public static SceneObject? GetChildByNameRec(this SceneObject that, string n, bool assert = false) =>
        FindDepthFirst(that, n) ?? Missing(that, n, assert);

    /// <summary>Every descendant named <paramref name="n"/>, depth first; a match's own descendants are not searched.</summary>
    public static SceneObject[] GetChildrenByNameRec(this SceneObject that, string n, bool assert = false)
    {
        var found = new List<SceneObject>();
        CollectDepthFirst(that, n, found);
        if (found.Count == 0) Missing(that, n, assert);
        return found.ToArray();
    }

    public static void SetLayerRec(this SceneObject that, int layer)
    {
        that.Layer = layer;
        var children = that.Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.SetLayerRec(layer);
    }

    static SceneObject? FindDepthFirst(SceneObject that, string n)
    {
        var children = that.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.Name == n) return child;
            var below = FindDepthFirst(child, n);
            if (below != null) return below;
        }
        return null;
    }

    static void CollectDepthFirst(SceneObject that, string n, List<SceneObject> found)
    {
        var children = that.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.Name == n) found.Add(child);
            else CollectDepthFirst(child, n, found);
        }
    }

    static SceneObject? Missing(SceneObject that, string n, bool assert)
    {
        if (assert) that.Engine.Log.Error(that.Name + " do not have object " + n);
        return null;
    }
}
