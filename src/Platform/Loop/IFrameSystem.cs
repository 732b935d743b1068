namespace Keykeepers.Platform.Loop;

/// <summary>
/// Per-frame work over many objects' packed state that needs no behaviour of its own per object:
/// stepped once a frame right after the updates, before the routines, in the order added.
/// </summary>
public interface IFrameSystem
{
    void AfterUpdate(float deltaTime);
}
