using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Ui;

/// <summary>
/// Every canvas of one engine, in the order they were made: a canvas joins when it is added to
/// its object and leaves when it is destroyed, so input and drawing pick their canvases from this
/// short list instead of walking the whole scene every frame.
/// </summary>
internal sealed class CanvasRegistry
{
    static readonly ServiceSlot<CanvasRegistry> Slot = new(nameof(CanvasRegistry));

    public List<Canvas> All { get; } = new();

    public static CanvasRegistry Of(Engine engine)
    {
        var registry = engine.Services.Get(Slot);
        if (registry == null) engine.Services.Set(Slot, registry = new CanvasRegistry());
        return registry;
    }
}
