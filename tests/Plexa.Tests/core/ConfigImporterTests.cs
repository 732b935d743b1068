/*
 * Imports an SDK configuration from a real backend on loopback into a file on disk, then reads
 * back what was written. Each test gets its own folder and backend, started in InitializeAsync and
 * removed in DisposeAsync. The configuration lies in the resources subfolder, while the tokens
 * file is expected one level up, in the test folder itself.
 */
using System.Text.Json.Nodes;
using Keykeepers.Backend;
using Keykeepers.Platform.Json;
using Plexa.Core;
using Microsoft.Extensions.Logging;

namespace Plexa.Tests.Core;

public sealed class ConfigImporterTests : IAsyncLifetime
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"));
    BackendHost _backend = null!;

    string ConfigPath => Path.Combine(_dir, "resources", "VelConfigData.json");

    public async Task InitializeAsync()
    {
        _backend = await BackendHost.StartAsync(Path.Combine(_dir, "backend"), 0, b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        // The tests write a configuration before importing, which needs the folder to exist.
        Directory.CreateDirectory(Path.GetDirectoryName(ConfigPath)!);
    }

    public async Task DisposeAsync()
    {
        // The backend goes first because its data lies inside the folder deleted next.
        await _backend.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task The_import_fills_the_configuration_and_keeps_tokens_out_of_it()
    {
        // The sample and version settings must survive the import; the old token must be blanked.
        File.WriteAllText(ConfigPath, """{"ABSamples": ["fast"], "ABVersion": 4, "MmpAdjustAppToken": "old"}""");
        var result = await ConfigImporter.ImportAsync(_backend.SdkBaseUrl, "keykeepers", "com.plexa.keykeepers", ConfigPath);

        Assert.True(result.Ok, result.Message);
        var config = Json.FromJson<VelConfig>(File.ReadAllText(ConfigPath))!;
        Assert.Equal("Keykeepers", config.Name);
        Assert.Equal("keykeepers", config.gameVelId);
        Assert.Equal("keykeepers-android-interstitial", config.AndroidInterstitial);
        Assert.Equal("keykeepers-ios-banner", config.IosBanner);
        Assert.Equal("keykeepers-android-source2-rewarded", config.AmazonAndroidRewarded);
        Assert.True(config.MmpAdjust && config.MmpTenjin);
        Assert.Equal(["fast"], config.ABSamples);
        Assert.Equal(4, config.ABVersion);
        Assert.Equal("", config.MmpAdjustAppToken);
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, SdkSettings.FileName)))!;
        Assert.NotNull(settings[SdkSettings.MMP_ADJUST_APP_TOKEN]);
    }

    [Fact]
    public async Task The_tokens_file_is_written_readable_by_its_owner_only_even_over_a_wider_one()
    {
        // Unix file modes do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var tokens = Path.Combine(_dir, SdkSettings.FileName);
        File.WriteAllText(tokens, "{}");
        // Starts at mode 644, so the import has to narrow an existing file to 600, not just create
        // a new one that way.
        File.SetUnixFileMode(tokens, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var result = await ConfigImporter.ImportAsync(_backend.SdkBaseUrl, "keykeepers", "com.plexa.keykeepers", ConfigPath);

        Assert.True(result.Ok, result.Message);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokens));
    }

    /// <summary>
    /// The cases are an empty id, an unknown id, a known id with another game's package, and an id
    /// made of path segments. Only the empty one gets the message asking for an id.
    /// </summary>
    [Theory]
    [InlineData("", "com.plexa.keykeepers", ConfigImporter.AskForId)]
    [InlineData("nope", "com.plexa.keykeepers", ConfigImporter.Failure)]
    [InlineData("keykeepers", "com.other", ConfigImporter.Failure)]
    [InlineData("../../ads", "x", ConfigImporter.Failure)]
    public async Task A_failed_import_says_why_and_leaves_the_file_alone(string id, string package, string message)
    {
        File.WriteAllText(ConfigPath, "{\"Name\":\"Before\"}");
        var result = await ConfigImporter.ImportAsync(_backend.SdkBaseUrl, id, package, ConfigPath);
        Assert.False(result.Ok);
        // Only the start is compared, so the importer may add details after the fixed message.
        Assert.StartsWith(message, result.Message);
        Assert.Equal("{\"Name\":\"Before\"}", File.ReadAllText(ConfigPath));
    }
}
