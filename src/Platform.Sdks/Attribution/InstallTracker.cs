/*
 * Keeps the first start configuration it is given and reports it, token masked, as one line in the
 * log shared with the campaign trackers.
 */
namespace Keykeepers.Platform.Sdks.Attribution;

/// <summary>The first attribution stand-in: it is only ever started, with a configuration.</summary>
public sealed class InstallTracker : IInstallTracker
{
    public const string Speaker = "install-tracker";

    readonly AttributionLog _log;

    internal InstallTracker(AttributionLog log) => _log = log;

    public bool IsStarted { get; private set; }
    public TrackerStartConfig? Config { get; private set; }

    public void Start(TrackerStartConfig config)
    {
        // Later starts are ignored, even with a different configuration.
        if (IsStarted) return;
        IsStarted = true;
        Config = config;
        _log.Write(Speaker, $"start app_token={Mask(config.AppToken)} environment={config.Environment} log_level={config.LogLevel}");
    }

    /// <summary>
    /// Up to four characters become stars only, so "abcd" gives "****" while "abcde" gives "abcd…";
    /// null throws.
    /// </summary>
    internal static string Mask(string secret) =>
        secret.Length <= 4 ? new string('*', secret.Length) : secret[..4] + "…";
}
