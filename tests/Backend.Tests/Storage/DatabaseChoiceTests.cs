using Keykeepers.Backend.Storage;
using Microsoft.Extensions.Configuration;

namespace Keykeepers.Backend.Tests;

public sealed class DatabaseChoiceTests
{
    [Theory]
    [InlineData(null, "SQLite file {dir}/backend.db")]
    [InlineData("{dir}/other.db", "SQLite file {dir}/other.db")]
    [InlineData("postgres://kk@db.example:5433/analytics?sslmode=disable", "PostgreSQL database analytics on db.example:5433 as kk")]
    [InlineData("postgresql://db.example/analytics", "PostgreSQL database analytics on db.example:5432 as (default user)")]
    [InlineData("Host=db.example;Port=6000;Username=kk;Database=analytics", "PostgreSQL database analytics on db.example:6000 as kk")]
    public void The_db_setting_names_a_file_or_a_server(string? db, string description)
    {
        var dir = Path.Combine(Path.GetTempPath(), "keykeepers-db-choice-" + Guid.NewGuid().ToString("N"));
        using (var database = DatabaseChoice.Open(Settings(db?.Replace("{dir}", dir)), dir))
            Assert.Equal(description.Replace("{dir}", dir), database.Description);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("postgres://kk:s3cret-pw@db.example/analytics", "KEYKEEPERS_DB_PASSWORD")]
    [InlineData("Host=db.example;Username=kk;Password=s3cret-pw", "KEYKEEPERS_DB_PASSWORD")]
    [InlineData("postgres://db.example/analytics?no_such_setting=s3cret-pw", "neither")]
    [InlineData("Host=db.example;Frobnicate=s3cret-pw", "neither")]
    public void A_password_on_the_command_line_or_a_broken_address_stops_the_start_without_echoing_it(string db, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => DatabaseChoice.Open(Settings(db), Path.GetTempPath()));

        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain("s3cret", error.Message);
    }

    [Fact]
    public void An_address_carries_npgsql_settings_in_its_query()
    {
        var settings = DatabaseChoice.PostgresSettings("postgres://kk@db.example/analytics?maximum_pool_size=40&sslmode=require");

        Assert.Equal(40, settings.MaxPoolSize);
        Assert.Equal(Npgsql.SslMode.Require, settings.SslMode);
    }

    [Fact]
    public void The_sqlite_file_and_its_journal_files_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "keykeepers-db-mode-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var database = new SqliteBackendDatabase(Path.Combine(dir, "backend.db")))
            {
                database.Initialize();
                var files = Directory.GetFiles(dir);
                Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
                foreach (var file in files) Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    static IConfiguration Settings(string? db) =>
        new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [DatabaseChoice.Key] = db }).Build();
}
