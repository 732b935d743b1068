/*
 * Checks where the backend keeps its data: the default directory worked out from platform values,
 * and the database file in a directory given at start.
 */
using Keykeepers.Backend.Hosting;

namespace Keykeepers.Backend.Tests;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// The XDG value is used only when it is an absolute path; null, empty and relative ones fall
    /// back to the home directory. On Windows it is ignored even when set.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", false, "/data/xdg/keykeepers/backend")]
    [InlineData(null, false, "/home/ann/.local/share/keykeepers/backend")]
    [InlineData("", false, "/home/ann/.local/share/keykeepers/backend")]
    [InlineData("relative/xdg", false, "/home/ann/.local/share/keykeepers/backend")]
    [InlineData("/data/xdg", true, "/appdata/local/keykeepers/backend")]
    public void The_default_data_directory_follows_the_platform_convention(string? xdgDataHome, bool windows, string expected)
    {
        Assert.Equal(expected, DataDirectory.Resolve(xdgDataHome, "/home/ann", "/appdata/local", windows));
    }

    [Fact]
    public async Task The_database_is_created_in_the_given_data_directory()
    {
        await using var backend = await Support.TestBackend.StartAsync();

        Assert.True(File.Exists(Path.Combine(backend.DataDir, Storage.BackendDatabase.FileName)));
        Assert.Equal(backend.Host.BaseAddress.AbsoluteUri + "v", backend.Host.SdkBaseUrl);
        // The address must hold the port really bound, not a 0.
        Assert.NotEqual(0, backend.Host.BaseAddress.Port);
    }
}
