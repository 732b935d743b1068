namespace Keykeepers.Platform.Audio;

/// <summary>
/// What makes the engine's voices audible. The engine decides when a voice starts, pauses, stops
/// and how loud it is; a device mirrors that on real hardware, or does nothing.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>Called every frame for every live voice, after its gain and pan were worked out.</summary>
    void Update(AudioVoice voice);
}
