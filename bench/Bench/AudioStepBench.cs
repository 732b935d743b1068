/*
 * Measures a direct call to the audio system's Step, without the rest of an engine tick. Setup
 * places one listener and a grid of sources that share a single clip, then runs one step itself,
 * so the measured calls repeat on voices that have already been through a first step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Scene;

namespace Keykeepers.Bench;

/// <summary>One audio step over 1,000 looping positional voices and a listener; the goal is 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class AudioStepBench
{
    const int Count = 1_000;
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        new SceneObject("Ears", _engine).AddComponent<AudioListener>();
        var clip = new AudioClip("hum", 22050, 1, new short[22050]);
        for (var i = 0; i < Count; i++)
        {
            var source = new SceneObject("s" + i, _engine).AddComponent<AudioSource>();
            // Remainder and quotient lay the voices on a grid 40 wide and 25 deep: voice 85 lands
            // at (5, 0, 2).
            source.Transform.Position = new Vector3(i % 40, 0, i / 40);
            source.SpatialBlend = 1f;
            source.MaxDistance = 30f;
            source.RolloffMode = AudioRolloffMode.Custom;
            source.Loop = true;
            source.Clip = clip;
            source.Play();
        }
        _engine.Audio.Step(1 / 60f);
    }

    [Benchmark]
    public void StepThousandVoices() => _engine.Audio.Step(1 / 60f);
}
