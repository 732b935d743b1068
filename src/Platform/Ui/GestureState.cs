namespace Keykeepers.Platform.Ui;

/// <summary>
/// Life of one gesture: Possible while a press has not moved far enough, then Began, Executing
/// on every move, and Ended on release (Cancelled when its object went away mid-drag).
/// </summary>
public enum GestureState { Possible, Began, Executing, Ended, Cancelled }
