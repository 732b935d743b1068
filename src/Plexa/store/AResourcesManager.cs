using System.Globalization;
using Keykeepers.Platform.Audio;
using Keykeepers.Platform.Json;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Resources;
using Keykeepers.Platform.Scene;
using Plexa.Core;

namespace Plexa.Store;

/// <summary>
/// Base of the components that load shipped resources: one asset, a folder, a numbered sequence or
/// a JSON file. Freeing unused assets is costly, so requests are merged and carried out next frame.
/// </summary>
public abstract class AResourcesManager : PlexaBehaviour
{
    bool _needUnload;

    protected override void Update()
    {
        if (!_needUnload) return;
        _needUnload = false;
        Engine.Resources.UnloadUnusedAssets();
    }

    public T? Load<T>(string path) where T : class => Engine.Resources.Load<T>(path);

    /// <summary>Every T under the folder, keyed by name; a later one of the same name replaces an earlier one.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var assets = Engine.Resources.LoadAll<T>(path);
        var byName = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in assets) byName[NameOf(asset)] = asset;
        DebugLog(CountLine(path, byName.Count, typeof(T)));
        return byName;
    }

    /// <summary>path + startIndex, path + (startIndex + 1), … up to the first that does not exist.</summary>
    public T[] LoadIterator<T>(string path, int startIndex) where T : class
    {
        var items = new List<T>();
        for (var i = startIndex; ; i++)
        {
            var item = Load<T>(path + i.ToString(CultureInfo.InvariantCulture));
            if (item == null) break;
            items.Add(item);
        }
        DebugLog(CountLine(path, items.Count, typeof(T)));
        return items.ToArray();
    }

    /// <summary>The text resource parsed as a T; none when it is missing or is not valid JSON.</summary>
    public T? LoadJson<T>(string file) where T : class
    {
        var text = Load<TextAsset>(file);
        if (text == null)
        {
            DebugLog("[JSON]: " + file + " not found !");
            return null;
        }
        if (Json.TryFromJson<T>(text.Text, out var value)) return value;
        Engine.Log.Warning($"[Plexa - Ressource Loader] {file} is not valid JSON for {typeof(T).Name}");
        return null;
    }

    public void UnloadUnusedAssets() => _needUnload = true;

    protected void DebugLog(object message)
    {
        if (VELMANAGER?.velConfig?.HasLog(VelLogCategories.PxResourceLoad) != true) return;
        Engine.Log.Info("[Plexa - Ressource Loader] " + message);
    }

    static string CountLine(string path, int count, Type type) =>
        "[" + path + "] : " + count.ToString(CultureInfo.InvariantCulture) + " " + type.Name + " load !";

    static string NameOf(object asset) => asset switch
    {
        Prefab prefab => prefab.Name,
        TextAsset text => text.Name,
        Sprite sprite => sprite.Name,
        AudioClip clip => clip.Name,
        _ => asset.ToString() ?? "",
    };
}
