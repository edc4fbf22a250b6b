/*
 * Keeps a table of scene builders and swaps the active scene for a newly built one. Callers
 * register a builder first, since both load methods throw on an unknown name. A load asked for
 * during a frame waits in a pending field until EndOfFrame; outside a frame LoadScene runs it at
 * once. Background loads also advance only in EndOfFrame, and every path ends in Load.
 */
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine;

/// <summary>One game's scenes, registered by name with a builder; loading replaces every non-persistent object.</summary>
public sealed class SceneState
{
    private readonly WorldState _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private AsyncOperation? _pendingAsync;

    internal SceneState(EngineContext context)
    {
        _world = context.World;
    }

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public int AsyncLoadFrames { get; set; } = 10;

    public Scene ActiveScene { get; private set; } = new("Empty");

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the current frame (at once when no frame runs).</summary>
    public void LoadScene(string name)
    {
        EnsureRegistered(name);
        if (_world.InFrame)
        {
            // A later call in the same frame overwrites this name, so only the last one loads.
            _pendingLoad = name;
        }
        else
        {
            Load(name);
        }
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        EnsureRegistered(name);
        var operation = new AsyncOperation(name);
        _pendingAsync = operation;
        return operation;
    }

    internal void EndOfFrame()
    {
        if (_pendingAsync is { } operation)
        {
            // With AsyncLoadFrames at 2, progress goes 0.45, then 0.9; a count of zero or less
            // acts as 1.
            operation.Progress = Math.Min(0.9f, operation.Progress + (0.9f / Math.Max(1, AsyncLoadFrames)));
            if (operation.Progress >= 0.9f && operation.AllowSceneActivation)
            {
                // Cleared before Load so that a background load started by the builder or a
                // SceneLoaded handler is kept.
                _pendingAsync = null;
                Load(operation.SceneName);
                operation.Complete();
            }
        }

        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            Load(name);
        }
    }

    internal void ReplaceActive(Scene scene) => ActiveScene = scene;

    private void Load(string name)
    {
        Scene old = ActiveScene;
        // Loops over a copy, so roots may leave the scene's list during destruction.
        foreach (GameObject root in old.RootObjects.ToArray())
        {
            _world.DestroyNow(root);
        }

        old.IsLoaded = false;
        var scene = new Scene(name);
        // Set before the builder runs, so code it calls already sees the new scene as active.
        ActiveScene = scene;
        _world.Build(() => _builders[name](scene));
        Debug.Log("Scene loaded: " + name);
        SceneLoaded?.Invoke(scene);
    }

    private void EnsureRegistered(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException("Scene '" + name + "' is not registered.", nameof(name));
        }
    }
}
