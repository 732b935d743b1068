/*
 * Exercises the engine's resource store against real files in a temporary folder. The constructor
 * writes a small tree and builds an engine rooted at it, and since xUnit makes a new instance for
 * each test case, a test may rewrite files or register assets without touching the others. Lookups
 * go by path without extension and answer null or an empty list when nothing fits.
 */
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Resources;
using Keykeepers.Platform.Tests.Storage;

namespace Keykeepers.Platform.Tests.Resources;

public class ResourcesTests : IDisposable
{
    sealed record MapTemplate(string Source);

    readonly TempDirectory _dir = new();
    readonly string _root;
    readonly Engine _engine;

    public ResourcesTests()
    {
        // The root lies one level down, so that secret.txt, written beside it, is a real file a
        // path with ".." could reach.
        _root = Path.Combine(_dir.Path, "resources");
        Write("Maps/Map1.json", "{\"map\":1}");
        Write("Maps/Map2.json", "{\"map\":2}");
        Write("Maps/Old/Map0.txt", "old");
        Write("Maps/notes.md", "not an asset");
        // Shares the leading letters of "Maps" but is another folder; LoadAll("Maps") must not
        // take it in.
        Write("Mapsake/Other.json", "{}");
        Write("VelConfigData.json", "{\"config\":true}");
        File.WriteAllText(Path.Combine(_dir.Path, "secret.txt"), "outside");
        _engine = new Engine(new EngineOptions { LogToConsole = false, ResourcesDirectory = _root });
    }

    public void Dispose()
    {
        _engine.Dispose();
        _dir.Dispose();
    }

    void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Theory]
    [InlineData("Maps/Map1", "{\"map\":1}")]
    [InlineData("/Maps/Map1/", "{\"map\":1}")]
    [InlineData("Maps\\Map2", "{\"map\":2}")]
    [InlineData("VelConfigData", "{\"config\":true}")]
    [InlineData("Maps/Old/Map0", "old")]
    public void Load_reads_a_file_by_its_path_without_extension(string path, string text)
    {
        var asset = _engine.Resources.Load<TextAsset>(path);

        Assert.NotNull(asset);
        Assert.Equal(text, asset.Text);
        // Backslashes are turned first because GetFileName splits at them only on Windows:
        // "Maps\Map2" gives "Map2" everywhere.
        Assert.Equal(Path.GetFileName(path.TrimEnd('/').Replace('\\', '/')), asset.Name);
    }

    /// <summary>
    /// In turn: no such file, an extension that is not loaded, a folder, an empty path, and a
    /// wildcard that must not match Map1 or Map2.
    /// </summary>
    [Theory]
    [InlineData("Maps/Map9")]
    [InlineData("Maps/notes")]
    [InlineData("Maps")]
    [InlineData("")]
    [InlineData("Maps/Map*")]
    public void Load_of_nothing_loadable_yields_none(string path)
    {
        Assert.Null(_engine.Resources.Load<TextAsset>(path));
        Assert.Equal(0, _engine.ExceptionCount);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Maps/../../secret")]
    [InlineData("..\\secret")]
    public void A_path_leaving_the_resources_folder_yields_none(string path)
    {
        Assert.Null(_engine.Resources.Load<TextAsset>(path));
        Assert.False(_engine.Resources.Exists(path));
        Assert.Empty(_engine.Resources.LoadAll<TextAsset>(".."));
    }

    [Fact]
    public void LoadAll_gives_every_asset_below_a_folder_in_path_order()
    {
        _engine.Resources.Register("Maps/Map1b", new TextAsset("Map1b", "{}"u8.ToArray()));

        var names = _engine.Resources.LoadAll<TextAsset>("Maps").Select(a => a.Name);

        // The order is that of whole paths, not names: Map0 comes last because it lies in
        // Maps/Old, and the registered Map1b sorts in between the files.
        Assert.Equal(["Map1", "Map1b", "Map2", "Map0"], names);
        Assert.Empty(_engine.Resources.LoadAll<TextAsset>("Nowhere"));
    }

    [Fact]
    public void Converters_turn_a_loaded_asset_into_the_kind_asked_for()
    {
        // A converter may answer null to refuse: Map0 holds "old", so Load gives null and LoadAll
        // leaves it out.
        _engine.Resources.AddConverter<TextAsset, MapTemplate>(t => t.Text.Contains("map") ? new MapTemplate(t.Name) : null);

        Assert.Equal(new MapTemplate("Map2"), _engine.Resources.Load<MapTemplate>("Maps/Map2"));
        Assert.Null(_engine.Resources.Load<MapTemplate>("Maps/Old/Map0"));
        Assert.Equal([new MapTemplate("Map1"), new MapTemplate("Map2")], _engine.Resources.LoadAll<MapTemplate>("Maps"));
    }

    [Fact]
    public void Registered_assets_come_before_files_of_the_same_path()
    {
        var template = new MapTemplate("built in code");
        _engine.Resources.Register("Maps/Map1", template);

        Assert.Same(template, _engine.Resources.Load<MapTemplate>("Maps/Map1"));
        Assert.True(_engine.Resources.Exists("Maps/Map1"));
    }

    [Fact]
    public void Unload_requests_of_one_frame_make_one_release_at_its_end()
    {
        var first = _engine.Resources.Load<TextAsset>("Maps/Map1");
        // Changed on disk after the first load, so the text read later tells a kept asset from a
        // fresh one.
        Write("Maps/Map1.json", "{\"map\":\"new\"}");

        _engine.Resources.UnloadUnusedAssets();
        _engine.Resources.UnloadUnusedAssets();
        Assert.Equal(0, _engine.Resources.UnloadCount);
        Assert.Same(first, _engine.Resources.Load<TextAsset>("Maps/Map1"));
        _engine.Tick(1 / 60f);
        // A second frame would show a second release if the two requests had been counted apart.
        _engine.Tick(1 / 60f);

        Assert.Equal(1, _engine.Resources.UnloadCount);
        Assert.Equal("{\"map\":\"new\"}", _engine.Resources.Load<TextAsset>("Maps/Map1")!.Text);
    }
}
