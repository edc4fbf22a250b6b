namespace Dumbwaiter.Services;

/// <summary>
/// Authored settings: JSON files under assets/Resources, loaded once and shared by reference.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object> s_cache = new();
    private static readonly object s_unreadable = new();

    /// <summary>Folder searched for resources; tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Application.ResourcesPath;

    /// <summary>
    /// The file that holds "<paramref name="name"/>.json": the copy in the folder the identity's
    /// settings variable names when it has one (a designer's or a test's trial values), else the shipped one.
    /// </summary>
    public static string PathOf(string name)
    {
        string file = name + ".json";
        if (Application.Identity.SettingsVariable is { } variable
            && Environment.GetEnvironmentVariable(variable) is { Length: > 0 } folder
            && File.Exists(Path.Combine(folder, file)))
        {
            return Path.Combine(folder, file);
        }

        return Path.Combine(Folder, file);
    }

    /// <summary>The record stored as "<paramref name="name"/>.json", or null when there is none or it cannot be read.</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        if (s_cache.TryGetValue((name, typeof(T)), out object? cached))
        {
            return cached as T;
        }

        string path = PathOf(name);
        if (!File.Exists(path))
        {
            return null;
        }

        T value;
        try
        {
            value = Json.FromJson<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            // Unreadable counts as absent, which each caller handles; said once, naming the file.
            Debug.LogError("Resources: " + path + " is unreadable and is left out (" + e.Message + ")");
            s_cache[(name, typeof(T))] = s_unreadable;
            return null;
        }

        s_cache[(name, typeof(T))] = value;
        return value;
    }

    /// <summary>The record already loaded or served for <paramref name="name"/>, without reading any file.</summary>
    public static T? Cached<T>(string name)
        where T : class => s_cache.TryGetValue((name, typeof(T)), out object? cached) ? cached as T : null;

    /// <summary>Serves <paramref name="value"/> for <paramref name="name"/> instead of the file (tests, tools).</summary>
    public static void Override<T>(string name, T value)
        where T : class => s_cache[(name, typeof(T))] = value;

    public static void ClearCache() => s_cache.Clear();
}
