using Keykeepers.Platform.Scene;

namespace Keykeepers.Game.Presentation;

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
