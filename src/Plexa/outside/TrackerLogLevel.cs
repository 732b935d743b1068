namespace Plexa.Outside;

/// <summary>How much the install tracker logs; <see cref="Suppress"/> logs nothing of its own.</summary>
public enum TrackerLogLevel
{
    Verbose,
    Info,
    Warning,
    Suppress,
}
