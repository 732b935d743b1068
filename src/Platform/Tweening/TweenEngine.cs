using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Tweening;

/// <summary>Runs every live tween once per frame, after the routines.</summary>
public sealed class TweenEngine
{
    readonly Engine _engine;

    internal TweenEngine(Engine engine) => _engine = engine;

    public Engine Engine => _engine;

    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
    }
}
