namespace Keykeepers.Platform.App;

/// <summary>
/// A component that adds its own entries to the host's end-of-run report (<c>--report</c>).
/// Called once, after the last frame and before the scene is torn down; values must be plain
/// JSON values (numbers, strings, booleans, null, lists or string maps of those).
/// </summary>
public interface IReportContributor
{
    void AddToReport(IDictionary<string, object?> report);
}
