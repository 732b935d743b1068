namespace Keykeepers.Platform.Loop;

/// <summary>
/// Work over many objects' packed state that belongs to the physics step: stepped after every
/// physics step, where routines waiting for the step resume (and before them), in the order added.
/// </summary>
public interface IFixedStepSystem
{
    void AfterFixedStep(float fixedDeltaTime);
}
