namespace Dumbwaiter.Services;

/// <summary>
/// One game's authored settings: JSON files under assets/Resources, loaded once and shared by reference.
/// </summary>
public sealed class ResourceCache
{
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly object _unreadable = new();

    /// <summary>Folder searched for resources; tests may point it elsewhere.</summary>
    public string Folder { get; set; } = Application.ResourcesPath;

    /// <summary>
    /// The file that holds "<paramref name="name"/>.json": the copy in the folder the identity's
    /// settings variable names when it has one (a designer's or a test's trial values), else the shipped one.
    /// </summary>
    public string PathOf(string name)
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
    public T? Load<T>(string name)
        where T : class
    {
        if (_cache.TryGetValue((name, typeof(T)), out object? cached))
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
            _cache[(name, typeof(T))] = _unreadable;
            return null;
        }

        _cache[(name, typeof(T))] = value;
        return value;
    }

    /// <summary>The record already loaded or served for <paramref name="name"/>, without reading any file.</summary>
    public T? Cached<T>(string name)
        where T : class => _cache.TryGetValue((name, typeof(T)), out object? cached) ? cached as T : null;

    /// <summary>Serves <paramref name="value"/> for <paramref name="name"/> instead of the file (tests, tools).</summary>
    public void Override<T>(string name, T value)
        where T : class => _cache[(name, typeof(T))] = value;

    public void ClearCache() => _cache.Clear();
}
