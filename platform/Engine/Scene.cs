using Dumbwaiter.Services;

namespace Dumbwaiter.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void RemoveDeadRoots() => _roots.RemoveAll(r => !r.IsAlive);

    public override string ToString() => Name;
}

/// <summary>The progress of a scene loaded in the background.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading; stays at 0.9 until activation is allowed; 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public override bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Scenes registered by name with a builder; loading replaces every non-persistent object.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static string? s_pendingLoad;
    private static AsyncOperation? s_pendingAsync;

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public static int AsyncLoadFrames { get; set; } = 10;

    public static Scene ActiveScene { get; private set; } = new("Empty");

    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action<Scene> build) => s_builders[name] = build;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the current frame (at once when no frame runs).</summary>
    public static void LoadScene(string name)
    {
        EnsureRegistered(name);
        if (World.InFrame)
        {
            s_pendingLoad = name;
        }
        else
        {
            Load(name);
        }
    }

    public static AsyncOperation LoadSceneAsync(string name)
    {
        EnsureRegistered(name);
        var operation = new AsyncOperation(name);
        s_pendingAsync = operation;
        return operation;
    }

    internal static void EndOfFrame()
    {
        if (s_pendingAsync is { } operation)
        {
            operation.Progress = Math.Min(0.9f, operation.Progress + (0.9f / Math.Max(1, AsyncLoadFrames)));
            if (operation.Progress >= 0.9f && operation.AllowSceneActivation)
            {
                s_pendingAsync = null;
                Load(operation.SceneName);
                operation.Complete();
            }
        }

        if (s_pendingLoad is { } name)
        {
            s_pendingLoad = null;
            Load(name);
        }
    }

    internal static void Reset()
    {
        s_builders.Clear();
        s_pendingLoad = null;
        s_pendingAsync = null;
        ActiveScene = new Scene("Empty");
        SceneLoaded = null;
        AsyncLoadFrames = 10;
    }

    internal static void ReplaceActive(Scene scene) => ActiveScene = scene;

    private static void Load(string name)
    {
        Scene old = ActiveScene;
        foreach (GameObject root in old.RootObjects.ToArray())
        {
            World.DestroyNow(root);
        }

        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        World.Build(() => s_builders[name](scene));
        Debug.Log("Scene loaded: " + name);
        SceneLoaded?.Invoke(scene);
    }

    private static void EnsureRegistered(string name)
    {
        if (!s_builders.ContainsKey(name))
        {
            throw new ArgumentException("Scene '" + name + "' is not registered.", nameof(name));
        }
    }
}
