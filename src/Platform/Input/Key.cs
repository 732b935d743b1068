namespace Keykeepers.Platform.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key { W, A, S, D, Up, Down, Left, Right, Enter, Escape, Backspace, Space }
