using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Cameras;

/// <summary>
/// The enabled virtual cameras of each engine, in the order they were enabled. Kept in the
/// engine's service registry rather than in the engine, so the engine core knows nothing of camera rigs.
/// </summary>
internal sealed class VirtualCameraRegistry
{
    static readonly ServiceSlot<VirtualCameraRegistry> Slot = new(nameof(VirtualCameraRegistry));

    long _sequence;

    public List<VirtualCamera> Enabled { get; } = new();

    public static VirtualCameraRegistry Of(Engine engine)
    {
        var registry = engine.Services.Get(Slot);
        if (registry == null) engine.Services.Set(Slot, registry = new VirtualCameraRegistry());
        return registry;
    }

    public void Add(VirtualCamera camera)
    {
        camera.EnabledSequence = ++_sequence;
        if (!Enabled.Contains(camera)) Enabled.Add(camera);
    }

    public void Remove(VirtualCamera camera) => Enabled.Remove(camera);
}
