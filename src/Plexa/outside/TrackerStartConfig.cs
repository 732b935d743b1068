namespace Plexa.Outside;

/// <summary>How the install tracker is started: the app's token, the environment and whether its logs may be silenced.</summary>
public sealed record TrackerStartConfig(string AppToken, string Environment, bool AllowSuppressLogging)
{
    public const string Production = "production";
    public const string Sandbox = "sandbox";

    public TrackerLogLevel LogLevel { get; set; } = TrackerLogLevel.Info;
}
