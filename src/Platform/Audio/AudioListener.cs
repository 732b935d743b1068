using Keykeepers.Platform.Scene;

namespace Keykeepers.Platform.Audio;

/// <summary>Where the player hears from, usually the camera. Without one, every sound is heard as if at full volume.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnAttached() => Engine.Audio.AddListener(this);

    protected internal override void OnDetached() => Engine.Audio.RemoveListener(this);
}
