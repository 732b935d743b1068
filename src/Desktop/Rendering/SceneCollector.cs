using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Rendering;

/// <summary>One walk over the active scene per frame, gathering what the 3D pass draws into reused lists.</summary>
public sealed class SceneCollector
{
    public List<MeshRenderer> Renderers { get; } = new(256);
    public List<IBillboardSource> BillboardSources { get; } = new(16);
    public Camera? Camera { get; private set; }
    public Light? Light { get; private set; }

    public void Collect(Engine engine)
    {
        Renderers.Clear();
        BillboardSources.Clear();
        Camera = null;
        Light = null;
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Visible: Renderers.Add(r); break;
                case Camera c when Camera == null: Camera = c; break;
                case Light l when Light == null: Light = l; break;
                case IBillboardSource b when b is not Behaviour { IsActiveAndEnabled: false }: BillboardSources.Add(b); break;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }
}
