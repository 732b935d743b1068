using System.Runtime.CompilerServices;
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Cameras;

/// <summary>
/// The enabled virtual cameras of each engine, in the order they were enabled. Kept beside the
/// engine rather than in it, so the engine core knows nothing of camera rigs.
/// </summary>
internal sealed class VirtualCameraRegistry
{
    static readonly ConditionalWeakTable<Engine, VirtualCameraRegistry> Registries = new();

    long _sequence;

    public List<VirtualCamera> Enabled { get; } = new();

    public static VirtualCameraRegistry Of(Engine engine) => Registries.GetValue(engine, static _ => new VirtualCameraRegistry());

    public void Add(VirtualCamera camera)
    {
        camera.EnabledSequence = ++_sequence;
        if (!Enabled.Contains(camera)) Enabled.Add(camera);
    }

    public void Remove(VirtualCamera camera) => Enabled.Remove(camera);
}
