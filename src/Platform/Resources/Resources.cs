using Keykeepers.Platform.Logging;

namespace Keykeepers.Platform.Resources;

/// <summary>
/// Assets by path below the resources root, without extension ("Maps/Map0"). An asset is either
/// registered in code (templates built by the content) or read from a file by the loader of its
/// extension; converters turn one kind into another (a map's JSON text into its template).
/// Loaded files are cached until <see cref="UnloadUnusedAssets"/>, which is carried out at the end
/// of the frame and merges every request of that frame into one release.
/// </summary>
public sealed class Resources
{
    readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, string, object?>> _loaders = new(StringComparer.OrdinalIgnoreCase);
    readonly List<(Type From, Type To, Func<object, object?> Convert)> _converters = new();
    readonly Log _log;
    bool _unloadRequested;

    public string? Root { get; }

    /// <summary>Releases carried out so far.</summary>
    public int UnloadCount { get; private set; }

    public Resources(string? root, Log log)
    {
        _log = log;
        Root = root ?? FindRoot();
        AddLoader(".json", static (file, name) => new TextAsset(name, File.ReadAllBytes(file)));
        AddLoader(".txt", static (file, name) => new TextAsset(name, File.ReadAllBytes(file)));
        AddLoader(".csv", static (file, name) => new TextAsset(name, File.ReadAllBytes(file)));
    }

    /// <summary>Reads files of this extension ("…/Sounds/Effects/Pop.wav", "Pop") into an asset.</summary>
    public void AddLoader(string extension, Func<string, string, object?> load) => _loaders[extension] = load;

    public void AddConverter<TFrom, TTo>(Func<TFrom, TTo?> convert) where TFrom : class where TTo : class =>
        _converters.Add((typeof(TFrom), typeof(TTo), o => convert((TFrom)o)));

    public void Register(string path, object asset) => _registered[Normalize(path)] = asset;

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_registered.TryGetValue(path, out var registered)) return registered as T ?? Convert<T>(registered);
        var asset = LoadFile(path);
        return asset as T ?? (asset == null ? null : Convert<T>(asset));
    }

    /// <summary>Every asset of type T below <paramref name="folder"/> (subfolders included), in path order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        var results = new List<T>();
        // As for single loads, nothing outside the resources folder; ".." would also list the whole folder from above.
        if (prefix.Contains("..")) return results;
        if (prefix.Length > 0) prefix += "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in _registered.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(key);
        if (Root != null)
        {
            var directory = Path.Combine(Root, prefix);
            if (Directory.Exists(directory))
                foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
                {
                    if (!_loaders.ContainsKey(Path.GetExtension(file))) continue;
                    var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
                    paths.Add(relative[..^Path.GetExtension(relative).Length]);
                }
        }
        foreach (var p in paths)
        {
            var asset = Load<T>(p);
            if (asset != null) results.Add(asset);
        }
        return results;
    }

    public bool Exists(string path) => _registered.ContainsKey(Normalize(path)) || FindFile(Normalize(path)) != null;

    public void UnloadUnusedAssets() => _unloadRequested = true;

    internal void EndOfFrame()
    {
        if (!_unloadRequested) return;
        _unloadRequested = false;
        _cache.Clear();
        UnloadCount++;
    }

    object? LoadFile(string path)
    {
        if (_cache.TryGetValue(path, out var cached)) return cached;
        var file = FindFile(path);
        object? asset = null;
        if (file != null)
        {
            try { asset = _loaders[Path.GetExtension(file)](file, Path.GetFileNameWithoutExtension(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _log.Warning($"[Resources] could not load {file}: {e.Message}");
            }
        }
        _cache[path] = asset;
        return asset;
    }

    string? FindFile(string path)
    {
        if (Root == null || path.Contains("..")) return null;
        var directory = Path.Combine(Root, Path.GetDirectoryName(path) ?? "");
        if (!Directory.Exists(directory)) return null;
        var name = Path.GetFileName(path);
        foreach (var file in Directory.EnumerateFiles(directory, name + ".*"))
            if (Path.GetFileNameWithoutExtension(file) == name && _loaders.ContainsKey(Path.GetExtension(file))) return file;
        return null;
    }

    T? Convert<T>(object asset) where T : class
    {
        foreach (var (from, to, convert) in _converters)
            if (to == typeof(T) && from.IsInstanceOfType(asset)) return convert(asset) as T;
        return null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The "resources" folder beside the executable, or in the nearest folder above it.</summary>
    static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
