namespace Keykeepers.Platform.Tweening;

/// <summary>
/// How a looping tween starts its next cycle: from the start again, back and forth, or from where
/// the last cycle ended, moving by the same change again.
/// </summary>
public enum LoopType { Restart, Yoyo, Incremental }
