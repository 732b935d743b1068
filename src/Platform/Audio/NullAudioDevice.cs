namespace Keykeepers.Platform.Audio;

/// <summary>Silence: headless runs, tests, and machines without a sound card.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetPaused(AudioVoice voice, bool paused) { }
    public void Update(AudioVoice voice) { }
}
