/*
 * Climbs from the test's base directory until a folder holds resources/Sounds, so the result does
 * not depend on the working directory, and throws when the root is reached without a match.
 */
namespace Keykeepers.Platform.Tests.Audio;

/// <summary>The repository's resources folder, found above the test's output folder.</summary>
public static class ShippedAssets
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                // Tests for the Sounds subfolder, so a nearer resources folder without one is
                // passed over.
                var candidate = Path.Combine(dir.FullName, "resources", "Sounds");
                if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "resources");
            }
            throw new DirectoryNotFoundException("no resources folder above " + AppContext.BaseDirectory);
        }
    }
}
