using System.Numerics;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Content.Templates;

/// <summary>Low-poly pieces the content is assembled from.</summary>
public static class Shapes
{
    public static MeshRenderer Add(Engine engine, string name, Primitive mesh, Color color, Vector3 position,
        Vector3 scale, Transform? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A cube standing on its local floor: <paramref name="size"/> across, its base at <paramref name="baseY"/>.</summary>
    public static MeshRenderer Block(Engine engine, string name, Color color, Vector3 size, Transform parent,
        float x = 0f, float baseY = 0f, float z = 0f) =>
        Add(engine, name, Primitive.Cube, color, new Vector3(x, baseY + size.Y * 0.5f, z), size, parent);
}
