namespace Plexa.Core;

/// <summary>A local notification the configuration asks to schedule.</summary>
public sealed class Notification
{
    public string? key;
    public string? title;
    public string? message;
    public int minutes;
    public bool repeats;
    public bool optionAlert = true;
    public bool optionSound = true;
    public bool optionBadge = true;
    public int numberBadge;
}
