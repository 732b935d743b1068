namespace Keykeepers.Platform.Audio;

/// <summary>One sound started: what headless runs and tests read instead of listening.</summary>
public readonly record struct AudioPlay(int Frame, float Time, string Clip, string Source, float Volume, float Pitch, bool Loop, bool Spatial);
