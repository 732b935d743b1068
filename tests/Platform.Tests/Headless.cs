/*
 * Steps an engine by calling its tick directly, so the time a test sees depends on the number of
 * ticks and not on a real clock.
 */
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Tests;

/// <summary>A quiet engine stepped at a fixed 60 frames per second.</summary>
internal static class Headless
{
    public const float Frame = 1 / 60f;

    public static Engine NewEngine() => new(new EngineOptions { LogToConsole = false });

    public static void Frames(this Engine engine, int count, float delta = Frame)
    {
        for (var i = 0; i < count; i++) engine.Tick(delta);
    }

    /// <summary>
    /// Rounds to the nearest frame, since truncating could lose one to float error: 0.9 s is 54
    /// ticks.
    /// </summary>
    public static void Seconds(this Engine engine, float seconds) => engine.Frames((int)MathF.Round(seconds / Frame));
}
