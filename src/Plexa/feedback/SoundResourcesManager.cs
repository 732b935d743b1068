/*
 * Loads the effect and music clips into two dictionaries when it wakes; SoundManager creates it as
 * a child and looks clips up there by name.
 */
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Scene;
using Plexa.Store;

namespace Plexa.Feedback;

/// <summary>The clip catalogue: every sound under "Sounds/Effects" and "Sounds/Musics", by name, loaded once.</summary>
[ExecutionOrder(-10)]
public sealed class SoundResourcesManager : AResourcesManager
{
    public const string EFFECTS_PATH = "Sounds/Effects";
    public const string MUSICS_PATH = "Sounds/Musics";

    /// <summary>
    /// Awake replaces this dictionary, so a reference taken earlier keeps pointing at the empty
    /// one.
    /// </summary>
    public Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    public Dictionary<string, AudioClip> musics = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>(EFFECTS_PATH);
        musics = LoadDictionary<AudioClip>(MUSICS_PATH);
    }
}
