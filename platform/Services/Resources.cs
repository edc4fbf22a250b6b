namespace Dumbwaiter.Engine;

/// <summary>
/// Authored settings: JSON files under assets/Resources, loaded once and shared by reference.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object> s_cache = new();

    /// <summary>Folder searched for resources; tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Application.ResourcesPath;

    /// <summary>The record stored as "<paramref name="name"/>.json", or null when there is none.</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        if (s_cache.TryGetValue((name, typeof(T)), out object? cached))
        {
            return (T)cached;
        }

        string path = Path.Combine(Folder, name + ".json");
        if (!File.Exists(path))
        {
            return null;
        }

        var value = Json.FromJson<T>(File.ReadAllText(path));
        s_cache[(name, typeof(T))] = value;
        return value;
    }

    /// <summary>The record already loaded or served for <paramref name="name"/>, without reading any file.</summary>
    public static T? Cached<T>(string name)
        where T : class => s_cache.TryGetValue((name, typeof(T)), out object? cached) ? (T)cached : null;

    /// <summary>Serves <paramref name="value"/> for <paramref name="name"/> instead of the file (tests, tools).</summary>
    public static void Override<T>(string name, T value)
        where T : class => s_cache[(name, typeof(T))] = value;

    public static void ClearCache() => s_cache.Clear();
}
