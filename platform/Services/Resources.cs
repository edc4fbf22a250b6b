using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Services;

/// <summary>
/// Authored settings: JSON files under assets/Resources, loaded once and shared by reference
/// within the current game (<see cref="ResourceCache"/>).
/// </summary>
public static class Resources
{
    /// <summary>Folder searched for resources; tests may point it elsewhere.</summary>
    public static string Folder
    {
        get => EngineContext.Current.Resources.Folder;
        set => EngineContext.Current.Resources.Folder = value;
    }

    /// <summary>
    /// The file that holds "<paramref name="name"/>.json": the copy in the folder the identity's
    /// settings variable names when it has one (a designer's or a test's trial values), else the shipped one.
    /// </summary>
    public static string PathOf(string name) => EngineContext.Current.Resources.PathOf(name);

    /// <summary>The record stored as "<paramref name="name"/>.json", or null when there is none or it cannot be read.</summary>
    public static T? Load<T>(string name)
        where T : class => EngineContext.Current.Resources.Load<T>(name);

    /// <summary>The record already loaded or served for <paramref name="name"/>, without reading any file.</summary>
    public static T? Cached<T>(string name)
        where T : class => EngineContext.Current.Resources.Cached<T>(name);

    /// <summary>Serves <paramref name="value"/> for <paramref name="name"/> instead of the file (tests, tools).</summary>
    public static void Override<T>(string name, T value)
        where T : class => EngineContext.Current.Resources.Override(name, value);

    public static void ClearCache() => EngineContext.Current.Resources.ClearCache();
}
