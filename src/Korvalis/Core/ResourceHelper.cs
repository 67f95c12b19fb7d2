using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Core;

/// <summary>
/// Loads templates, sprites and sound clips by resource path and keeps each in a cache keyed
/// by the exact path asked for; hands out the raw bytes of the stage tables uncached.
/// </summary>
/// <remarks>Every operation first obtains the service; while the application is quitting there
/// is none, so loads return null and the other operations do nothing. Main thread only.</remarks>
public sealed class ResourceHelper : Singleton<ResourceHelper>
{
    private readonly Dictionary<string, object> cacheResDic = new(StringComparer.Ordinal);

    /// <summary>Number of resources in the cache.</summary>
    public static int CacheCount => Instance?.cacheResDic.Count ?? 0;

    /// <summary>The resource at the path, from the cache or loaded into it; null and a warning when there is none.</summary>
    public static object? LoadObject(string resPath)
    {
        var self = Instance;
        if (self is null)
            return null;
        if (self.cacheResDic.TryGetValue(resPath, out var cached))
            return cached;
        var loaded = Resources.Load(resPath);
        return self.Remember(resPath, loaded);
    }

    /// <summary>The resource of kind T at the path; a cached resource of another kind is a caller error.</summary>
    public static T? LoadObject<T>(string resPath) where T : class
    {
        var self = Instance;
        if (self is null)
            return null;
        if (self.cacheResDic.TryGetValue(resPath, out var cached))
        {
            return cached as T ?? throw new InvalidCastException(
                "The resource cached at '" + resPath + "' is a " + cached.GetType().Name + ", not a " + typeof(T).Name + ".");
        }
        return (T?)self.Remember(resPath, Resources.Load<T>(resPath));
    }

    public static GameObject? LoadPrefab(string prefabPath) => LoadObject(prefabPath) as GameObject;

    public static Sprite? LoadSprite(string path) => LoadObject<Sprite>(path);

    public static void UnLoad(string path) => Instance?.cacheResDic.Remove(path);

    public static void UnLoadPrefab(string prefabPath) => UnLoad(prefabPath);

    /// <summary>Empties the cache, lets the engine drop what nothing uses, and collects garbage.</summary>
    public static void ClearCache()
    {
        var self = Instance;
        if (self is null)
            return;
        self.cacheResDic.Clear();
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>The bytes of the data file "Data/" + name, read anew on every call; null when there is none.</summary>
    public static byte[]? LoadGameData(string assetName)
    {
        if (Instance is null)
            return null;
        return Resources.Load<TextAsset>("Data/" + assetName)?.Bytes;
    }

    private object? Remember(string path, object? loaded)
    {
        if (loaded is null)
        {
            Log.Warning("can't load Object : " + path);
            return null;
        }
        cacheResDic[path] = loaded;
        return loaded;
    }
}
