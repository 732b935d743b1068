namespace Keykeepers.Platform.Input;

/// <summary>The keys the game listens to, and a gamepad's buttons (the host maps the first pad to the Pad keys).</summary>
public enum Key
{
    W, A, S, D, Up, Down, Left, Right, Enter, Escape, Backspace, Space, Tab, P,
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
}
