using System.Buffers.Binary;
using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Content;

/// <summary>
/// The packed resources, by path: templates built by registered factories ("Prefabs/ball"),
/// sprites from the atlases and loose images under Content/Sprites ("Sprites/name"), sound
/// clips under Content/Sounds ("Sounds/name", a WAV file) and raw data files under
/// Content/Data ("Data/name", NAME.bytes or NAME). A miss returns null.
/// </summary>
public static class Resources
{
    /// <summary>The content folder; "Content" beside the program unless a host sets another (and outside any runtime).</summary>
    public static string ContentRoot
    {
        get => Runtime.Find()?.State<State>().ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content");
        set
        {
            S.ContentRoot = value;
            S.AtlasSprites = null;
            S.Loaded.Clear();
        }
    }

    /// <summary>Number of times a resource was actually read or built (not served from memory).</summary>
    public static int LoadCount
    {
        get => S.LoadCount;
        private set => S.LoadCount = value;
    }

    /// <summary>Registers the factory that builds the template at a path.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        S.Factories[path] = factory;
        S.Loaded.Remove(path);
    }

    /// <summary>Makes a sprite available at a path without a file (tests, generated pictures).</summary>
    public static void RegisterSprite(string path, Sprite sprite) => S.Loaded[path] = sprite;

    public static bool HasTemplate(string path) => S.Factories.ContainsKey(path);

    /// <summary>Loads whatever lives at the path.</summary>
    public static object? Load(string path) =>
        (object?)Load<GameObject>(path) ?? (object?)Load<Sprite>(path) ?? (object?)Load<AudioClip>(path) ?? Load<TextAsset>(path);

    /// <summary>Loads the resource of kind T at the path, or null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (typeof(T) != typeof(TextAsset) && S.Loaded.TryGetValue(path, out var hit))
            return hit as T;
        object? made = typeof(T) switch
        {
            var t when t == typeof(GameObject) => BuildTemplate(path),
            var t when t == typeof(Sprite) => FindSprite(path),
            var t when t == typeof(AudioClip) => FindClip(path),
            var t when t == typeof(TextAsset) => FindData(path),
            _ => null,
        };
        if (made is null)
            return null;
        LoadCount++;
        if (made is not TextAsset)
            S.Loaded[path] = made;
        return (T)made;
    }

    /// <summary>Lets go of loaded resources that nothing registered keeps; templates stay.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var key in S.Loaded.Where(kv => kv.Value is AudioClip).Select(kv => kv.Key).ToList())
            S.Loaded.Remove(key);
    }

    /// <summary>Every sprite name the atlases and loose images offer.</summary>
    public static IEnumerable<string> SpriteNames()
    {
        var names = new SortedSet<string>(AtlasSprites().Keys, StringComparer.Ordinal);
        string dir = Path.Combine(ContentRoot, "Sprites");
        if (Directory.Exists(dir))
        {
            foreach (var png in Directory.EnumerateFiles(dir, "*.png"))
            {
                string name = Path.GetFileNameWithoutExtension(png);
                if (!IsAtlasImage(png))
                    names.Add(name);
            }
        }
        return names;
    }

    private static GameObject? BuildTemplate(string path)
    {
        if (!S.Factories.TryGetValue(path, out var factory))
            return null;
        using (Runtime.Current.Templates.Begin())
            return factory();
    }

    private static Sprite? FindSprite(string path)
    {
        if (!path.StartsWith("Sprites/", StringComparison.Ordinal))
            return null;
        string name = path["Sprites/".Length..];
        if (AtlasSprites().TryGetValue(name, out var sprite))
            return sprite;
        if (!StaysInFolder(name))
            return null;
        string file = Path.Combine(ContentRoot, "Sprites", name + ".png");
        if (!File.Exists(file) || PngSize(file) is not var (w, h))
            return null;
        return new Sprite(name, "Sprites/" + name + ".png", new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    private static Dictionary<string, Sprite> AtlasSprites()
    {
        if (S.AtlasSprites is not null)
            return S.AtlasSprites;
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        string dir = Path.Combine(ContentRoot, "Sprites");
        if (Directory.Exists(dir))
        {
            foreach (var indexFile in Directory.EnumerateFiles(dir, "*.atlas.json").Order(StringComparer.Ordinal))
            {
                var index = AtlasIndex.Read(indexFile);
                foreach (var s in index.CreateSprites("Sprites/" + index.Texture))
                    sprites[s.Name] = s;
            }
        }
        return S.AtlasSprites = sprites;
    }

    private static bool IsAtlasImage(string png)
    {
        string dir = Path.GetDirectoryName(png)!;
        string name = Path.GetFileName(png);
        return Directory.EnumerateFiles(dir, "*.atlas.json").Any(f => AtlasIndex.Read(f).Texture == name);
    }

    private static AudioClip? FindClip(string path)
    {
        if (!path.StartsWith("Sounds/", StringComparison.Ordinal))
            return null;
        if (!StaysInFolder(path["Sounds/".Length..]))
            return null;
        string file = Path.Combine(ContentRoot, path + ".wav");
        return File.Exists(file) ? AudioClip.FromWav(path["Sounds/".Length..], file) : null;
    }

    private static TextAsset? FindData(string path)
    {
        if (!path.StartsWith("Data/", StringComparison.Ordinal))
            return null;
        string name = path["Data/".Length..];
        if (!StaysInFolder(name))
            return null;
        foreach (var file in new[] { Path.Combine(ContentRoot, path + ".bytes"), Path.Combine(ContentRoot, path) })
        {
            if (File.Exists(file))
                return new TextAsset(name, File.ReadAllBytes(file));
        }
        return null;
    }

    /// <summary>
    /// Whether a resource name stays inside its content folder. Names such as skin pictures come
    /// from the remote tables, so one that climbs out ("..") or is rooted is never read.
    /// </summary>
    private static bool StaysInFolder(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Contains('\\') && !Path.IsPathRooted(name);

    /// <summary>The size in the PNG file's header, or null when the file is no PNG or too short.</summary>
    private static (int Width, int Height)? PngSize(string file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..8].SequenceEqual(signature))
            return null;
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of Resources.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, Func<GameObject>> Factories = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
        public Dictionary<string, Sprite>? AtlasSprites;
        public string? ContentRoot;
        public int LoadCount;
    }
}
