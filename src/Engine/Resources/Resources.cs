namespace Cityborne.Engine;

/// <summary>A text (or raw bytes) asset, as read from the resources folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; bytes = System.Text.Encoding.UTF8.GetBytes(text); }
    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; text = System.Text.Encoding.UTF8.GetString(bytes); }
    public string name { get; }
    public string text { get; }
    public byte[] bytes { get; }
    public override string ToString() => text;
}

/// <summary>
/// Assets by path: objects registered by content code (templates, sprites, clips), then text files
/// under the resources folders. A missing path gives null; the loader never throws.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset?> textCache = new(StringComparer.Ordinal);
    private readonly List<Func<string, Type, object?>> loaders = new();
    private static readonly string[] textExtensions = [".json", ".txt", ".bytes", ".fun", ".csv", ".xml", ""];

    /// <summary>Folders searched for text resources; by default "Resources" next to the program.</summary>
    public List<string> Folders { get; } = [Path.Combine(AppContext.BaseDirectory, "Resources")];

    public void Register(string path, object asset) => assets[Normalize(path)] = asset;

    /// <summary>Adds a loader for other kinds (images, sounds) that services provide.</summary>
    public void AddLoader(Func<string, Type, object?> loader) => loaders.Add(loader);

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        try
        {
            var key = Normalize(path);
            if (key.Length == 0) return null;
            if (assets.TryGetValue(key, out var a) && type.IsInstanceOfType(a)) return a;
            if (type.IsAssignableFrom(typeof(GameObject)))
            {
                var t = EngineHost.Current.Templates.Get(key);
                if (t != null) return t;
            }
            if (type == typeof(TextAsset) || type == typeof(object))
            {
                var text = LoadText(key);
                if (text != null) return text;
            }
            foreach (var l in loaders)
            {
                var r = l(key, type);
                if (r != null && type.IsInstanceOfType(r)) return r;
            }
        }
        catch (Exception ex) { Debug.LogWarning($"Resource '{path}' could not be loaded: {ex.Message}"); }
        return null;
    }

    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0) prefix += "/";
        return assets.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(kv => kv.Value).OfType<T>().ToArray();
    }

    private TextAsset? LoadText(string key)
    {
        if (textCache.TryGetValue(key, out var cached)) return cached;
        var file = FindFile(key, textExtensions);
        var found = file == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        textCache[key] = found;
        return found;
    }

    /// <summary>The first file under <see cref="Folders"/> named path + one of the extensions; never one outside them.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        var key = Normalize(path);
        if (key.Length == 0) return null;
        foreach (var folder in Folders)
        {
            var full = Path.GetFullPath(Path.Combine(folder, key));
            // A path from content must not climb out of the resources folder.
            var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
            foreach (var ext in extensions)
            {
                var file = full + ext;
                if (File.Exists(file)) return file;
            }
        }
        return null;
    }

    private static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');
}

/// <summary>Static access to the current host's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineHost.Current.Resources.Load<T>(path);
    public static object? Load(string path, Type type) => EngineHost.Current.Resources.Load(path, type);
    public static T[] LoadAll<T>(string folder) where T : class => EngineHost.Current.Resources.LoadAll<T>(folder);
    public static void UnloadUnusedAssets() { }
}
