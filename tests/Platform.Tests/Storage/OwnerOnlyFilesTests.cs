/*
 * Runs an engine on an empty data directory, then on one whose files group and others can read,
 * and checks the permission bits both files end with.
 */
using Keykeepers.Platform.Loop;

namespace Keykeepers.Platform.Tests.Storage;

/// <summary>What links a player to their play (the device id, the preferences) is readable by its owner alone.</summary>
public class OwnerOnlyFilesTests
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_device_id_and_the_preferences_are_created_or_left_owner_only(bool madeByAnOlderVersion)
    {
        // Unix file modes are not supported on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        if (madeByAnOlderVersion)
        {
            File.WriteAllText(dir.File("device.id"), "0123456789abcdef0123456789abcdef");
            File.WriteAllText(dir.File("prefs.json"), "{\"format\":1,\"entries\":{}}");
            // Set explicitly, because the mode of a newly created file depends on the process's
            // umask.
            File.SetUnixFileMode(dir.File("device.id"), OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            File.SetUnixFileMode(dir.File("prefs.json"), OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        using (var engine = new Engine(new EngineOptions { LogToConsole = false, DataDirectory = dir.Path }))
        {
            engine.Prefs.SetInt("LEVEL", 2);
            engine.Prefs.Save();
            // Saves are written in the background; flushing waits for the file whose mode is read
            // below.
            engine.Prefs.Flush();
            // Narrowing the permissions must keep the stored id, not replace it.
            if (madeByAnOlderVersion) Assert.Equal("0123456789abcdef0123456789abcdef", engine.Application.Device.UniqueIdentifier);
        }

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(dir.File("device.id")));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(dir.File("prefs.json")));
    }
}
