using System.Text.Json.Nodes;
using Keykeepers.Platform.Logging;
using Keykeepers.Platform.Loop;
using Plexa.Core;

namespace Plexa.Tests.Core;

public class VelConfigTests
{
    [Fact]
    public void The_warning_log_has_no_space_after_its_prefix()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Config.LogWarning("abc");
        Assert.True(scene.Logged(LogLevel.Warning, "[Plexa][CONFIG]abc"));
    }

    [Fact]
    public void The_device_key_is_the_engine_device_identifier_and_cannot_be_written()
    {
        using var scene = new SdkScene(persist: false).Launch();
        scene.Config.deviceKey = "other";
        Assert.Equal("d3v1ce0000000000000000000000beef", scene.Config.deviceKey);
        Assert.Equal(scene.Config.deviceKey, scene.Config.deviceKey);
        Assert.Equal("com.plexa.keykeepers", scene.Config.GetAndroidId());
    }

    [Fact]
    public void The_shipped_configuration_loads_and_holds_no_tokens()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var config = VelConfig.Create(engine);
        Assert.Equal("keykeepers", config.gameVelId);
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(engine.Resources.Root!, "VelConfigData.json")))!;
        Assert.Equal("", (string?)shipped["MmpAdjustAppToken"]);
        Assert.Equal("", (string?)shipped["FbClientToken"]);
    }

    [Fact]
    public void Tokens_come_from_the_environment_first_then_the_settings_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keykeepers-sdk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        Directory.CreateDirectory(Path.Combine(dir, "resources"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "data", SdkSettings.FileName), """{"MMP_ADJUST_APP_TOKEN": "fromdata", "DEV_MODE": true}""");
            File.WriteAllText(Path.Combine(dir, SdkSettings.FileName), """{"MMP_ADJUST_APP_TOKEN": "beside", "FB_CLIENT_TOKEN": "fbbeside", "SDK_KEY": "k"}""");
            var files = SdkSettings.Load(Path.Combine(dir, "data"), Path.Combine(dir, "resources"), _ => { });
            var settings = new SdkSettings(name => name == "KEYKEEPERS_SDK_KEY" ? "fromenv" : null,
                SdkSettings.ReadFile(Path.Combine(dir, "data", SdkSettings.FileName)), SdkSettings.ReadFile(Path.Combine(dir, SdkSettings.FileName)));
            Assert.Equal("fromdata", files.Get(SdkSettings.MMP_ADJUST_APP_TOKEN));
            Assert.Equal("fbbeside", files.Get(SdkSettings.FB_CLIENT_TOKEN));
            Assert.Equal(true, files.GetBool(SdkSettings.DEV_MODE));
            Assert.Equal("fromenv", settings.Get(SdkSettings.SDK_KEY));

            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            var config = new VelConfig { MmpAdjustAppToken = "" }.Attach(engine, files);
            Assert.Equal("fromdata", config.MmpAdjustAppToken);
            Assert.Equal("fbbeside", config.FbClientToken);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("https://h/v6/ads/request?&game_key=kk&device_key=d3v1ce0000beef&device_advertising_id=", "device_key=d3v1…&device_advertising_id=")]
    [InlineData("""{"device_key":"d3v1ce0000beef","x":1}""", """{"device_key":"d3v1…","x":1}""")]
    [InlineData("""{"app_token": "abcdefgh"}""", """{"app_token": "abcd…"}""")]
    public void Identifiers_are_masked_in_log_text(string text, string expectedPart)
    {
        var masked = SensitiveText.MaskIdentifiers(text);
        Assert.Contains(expectedPart, masked);
        Assert.DoesNotContain("d3v1ce0000beef", masked);
        Assert.DoesNotContain("abcdefgh", masked);
    }

    [Theory]
    [InlineData("http://admin:hunter2@127.0.0.1:3000/v6/analytics/session", "http://127.0.0.1:3000/v6/analytics/session", "hunter2")]
    [InlineData("[GET] https://token@h/v6/ads?&device_key=d3v1ce0000beef", "[GET] https://h/v6/ads?&device_key=d3v1…", "d3v1ce0000beef")]
    [InlineData("bad answer\r\nINFO  forged line\u001b[2J", "bad answer  INFO  forged line [2J", "\n")]
    public void Outside_text_in_a_log_line_loses_user_information_identifiers_and_control_characters(string text, string expected, string absent)
    {
        var line = SensitiveText.ForLog(text);
        Assert.Equal(expected, line);
        Assert.DoesNotContain(absent, line);
    }

    [Fact]
    public void Outside_text_in_a_log_line_is_cut_to_a_few_hundred_characters()
    {
        var answer = "{\"device_key\":\"d3v1ce0000beef\"," + new string('x', 300_000) + "}";
        var line = SensitiveText.ForLog(answer);
        Assert.StartsWith("{\"device_key\":\"d3v1…\",xxx", line);
        Assert.EndsWith($"… ({answer.Length} chars)", line);
        Assert.True(line.Length < SensitiveText.MaxLogged + 40);
    }
}
