using Keykeepers.Platform.Animation;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Desktop.Rendering;

/// <summary>
/// One walk over the active scene per frame, gathering what the 3D pass draws into reused lists.
/// Renderers posed by one enabled animator (the nearest at or above them, as
/// <see cref="MeshRenderer.DrawMatrix"/> finds it) are also listed as that animator's rig, in
/// walk order, so a unit can be drawn as one merged mesh.
/// </summary>
public sealed class SceneCollector
{
    readonly List<int> _rigOf = new(256);
    int[] _rigStart = new int[65];
    int[] _rigPieces = new int[256];

    public List<MeshRenderer> Renderers { get; } = new(256);
    public List<IBillboardSource> BillboardSources { get; } = new(16);

    /// <summary>The enabled animators met; rig k's renderers are <see cref="RigPieces"/>(k).</summary>
    public List<Animator> Rigs { get; } = new(64);

    public Camera? Camera { get; private set; }
    public Light? Light { get; private set; }

    /// <summary>Indices into <see cref="Renderers"/> of rig <paramref name="rig"/>'s renderers, in walk order.</summary>
    public ReadOnlySpan<int> RigPieces(int rig) => _rigPieces.AsSpan(_rigStart[rig], _rigStart[rig + 1] - _rigStart[rig]);

    public void Collect(Engine engine)
    {
        Renderers.Clear();
        BillboardSources.Clear();
        Rigs.Clear();
        _rigOf.Clear();
        Camera = null;
        Light = null;
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], -1);
        GroupRigs();
    }

    void Walk(SceneObject obj, int rig)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        var first = _rigOf.Count;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            switch (component)
            {
                case Transform: break;
                case MeshRenderer r when r.Visible:
                    Renderers.Add(r);
                    _rigOf.Add(rig);
                    break;
                case Animator animator: rig = Pose(animator, first); break;
                case Camera c when Camera == null: Camera = c; break;
                case Light l when Light == null: Light = l; break;
                case IBillboardSource b when b is not Behaviour { IsActiveAndEnabled: false }: BillboardSources.Add(b); break;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, rig);
    }

    /// <summary>
    /// The rig an animator makes of its object and what is below; a disabled one poses nothing and
    /// hides any above it. Renderers of its object listed before it are its own too.
    /// </summary>
    int Pose(Animator animator, int firstOfObject)
    {
        var rig = -1;
        if (animator.IsActiveAndEnabled)
        {
            rig = Rigs.Count;
            Rigs.Add(animator);
        }
        for (var i = firstOfObject; i < _rigOf.Count; i++) _rigOf[i] = rig;
        return rig;
    }

    /// <summary>A counting sort of the rigged renderers by rig, keeping walk order within each.</summary>
    void GroupRigs()
    {
        if (_rigStart.Length < Rigs.Count + 1) _rigStart = new int[Math.Max(Rigs.Count + 1, _rigStart.Length * 2)];
        if (_rigPieces.Length < _rigOf.Count) _rigPieces = new int[Math.Max(_rigOf.Count, _rigPieces.Length * 2)];
        Array.Clear(_rigStart, 0, Rigs.Count + 1);
        for (var i = 0; i < _rigOf.Count; i++)
            if (_rigOf[i] >= 0) _rigStart[_rigOf[i] + 1]++;
        for (var k = 0; k < Rigs.Count; k++) _rigStart[k + 1] += _rigStart[k];
        // Each rig's start serves as its cursor and ends as its end: the next rig's start, put back below.
        for (var i = 0; i < _rigOf.Count; i++)
            if (_rigOf[i] >= 0) _rigPieces[_rigStart[_rigOf[i]]++] = i;
        for (var k = Rigs.Count; k > 0; k--) _rigStart[k] = _rigStart[k - 1];
        _rigStart[0] = 0;
    }
}
