using Dumbwaiter.Engine.Context;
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
        // The index counts positions after the removal: with three roots, int.MaxValue clamps to 2
        // and puts the object last.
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
        // Set before the event so that handlers see a finished operation.
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Scenes registered by name with a builder; loading replaces every non-persistent object. The current game's.</summary>
public static class SceneManager
{
    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public static int AsyncLoadFrames
    {
        get => EngineContext.Current.Scenes.AsyncLoadFrames;
        set => EngineContext.Current.Scenes.AsyncLoadFrames = value;
    }

    public static Scene ActiveScene => EngineContext.Current.Scenes.ActiveScene;

    public static event Action<Scene>? SceneLoaded
    {
        add => EngineContext.Current.Scenes.SceneLoaded += value;
        remove => EngineContext.Current.Scenes.SceneLoaded -= value;
    }

    public static void Register(string name, Action<Scene> build) => EngineContext.Current.Scenes.Register(name, build);

    public static bool IsRegistered(string name) => EngineContext.Current.Scenes.IsRegistered(name);

    /// <summary>Loads the scene at the end of the current frame (at once when no frame runs).</summary>
    public static void LoadScene(string name) => EngineContext.Current.Scenes.LoadScene(name);

    public static AsyncOperation LoadSceneAsync(string name) => EngineContext.Current.Scenes.LoadSceneAsync(name);

    internal static void ReplaceActive(Scene scene) => EngineContext.Current.Scenes.ReplaceActive(scene);
}
