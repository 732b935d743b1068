using Keykeepers.Backend.Hosting;
using Keykeepers.Backend.Load;

namespace Keykeepers.Backend.Tests;

public sealed class ServerOptionsTests
{
    [Theory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", "/tmp/x", "--db", "postgres://u@h/d" }, null)]
    [InlineData(new[] { "--Logging:LogLevel:Default=Warning", "--AllowedHosts", "*", "--public-url=http://a" }, null)]
    [InlineData(new[] { "--colour", "blue" }, "unknown option --colour")]
    [InlineData(new[] { "--data-dir" }, "option --data-dir needs a value")]
    [InlineData(new[] { "stray" }, "unexpected argument stray")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0", "-v" }, "unexpected argument -v")]
    [InlineData(new[] { "--" }, "unexpected argument --")]
    public void The_server_takes_its_own_options_and_sectioned_settings_only(string[] args, string? reason)
    {
        var error = ServerOptions.Check(args);

        if (reason is null) Assert.Null(error);
        else Assert.StartsWith(reason, error);
    }

    [Theory]
    [InlineData("--players 10 --days 5 --d1 0.4 --d7 0.1 --d30 0", null)]
    [InlineData("--players 10 --days 5 --colour 1", "unknown option --colour")]
    [InlineData("--players 10 --days 5 --d1 1.5", "--d1 takes a fraction")]
    [InlineData("--players 10 --days 900", "--days takes a whole number")]
    [InlineData("--days 5", "--players is missing")]
    [InlineData("--players 10 --players 20 --days 5", "--players is given twice")]
    public void The_history_generator_refuses_what_it_does_not_know(string line, string? reason)
    {
        var ok = SeedOptions.TryParse([SeedOptions.Flag, .. line.Split(' ')], out var options, out var error);

        Assert.Equal(reason is null, ok);
        if (reason is null) Assert.Equal(10, options!.Players);
        else Assert.StartsWith(reason, error);
    }
}
