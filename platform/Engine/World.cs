/*
 * Gives engine code static entry points to the object world, so callers need not carry a context
 * around. Each member looks up EngineContext.Current at the moment of the call and hands its
 * arguments on unchanged; the class holds no state, and two calls reach different worlds if the
 * current context changes between them. A context must therefore be current before a member is
 * used. The rules on timing, such as when Awake runs or a queued destroy takes effect, are those
 * of WorldState.
 */
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine;

/// <summary>The current game's <see cref="WorldState"/>, under the names the engine has always called.</summary>
internal static class World
{
    public static Scene PersistentScene => EngineContext.Current.World.PersistentScene;

    public static bool IsBuilding => EngineContext.Current.World.IsBuilding;

    public static bool InFrame => EngineContext.Current.World.InFrame;

    /// <summary>Rethrow exceptions from lifecycle calls instead of logging them (tests).</summary>
    public static bool RethrowExceptions
    {
        get => EngineContext.Current.World.RethrowExceptions;
        // Stored in the current game's world, so switching it on under one context leaves other
        // worlds as they were.
        set => EngineContext.Current.World.RethrowExceptions = value;
    }

    public static Scene SceneForNewRoot => EngineContext.Current.World.SceneForNewRoot;

    public static int CoroutineCount => EngineContext.Current.World.CoroutineCount;

    public static void Build(Action build) => EngineContext.Current.World.Build(build);

    public static void ComponentAdded(Component component) => EngineContext.Current.World.ComponentAdded(component);

    public static void Activate(Component c) => EngineContext.Current.World.Activate(c);

    public static void Deactivate(Component c) => EngineContext.Current.World.Deactivate(c);

    public static void HierarchyActiveChanged(GameObject go, bool active) => EngineContext.Current.World.HierarchyActiveChanged(go, active);

    public static void QueueDestroy(GameObject go) => EngineContext.Current.World.QueueDestroy(go);

    public static void QueueDestroy(Component c) => EngineContext.Current.World.QueueDestroy(c);

    public static void DestroyNow(GameObject go) => EngineContext.Current.World.DestroyNow(go);

    public static void StopCoroutines(Component owner) => EngineContext.Current.World.StopCoroutines(owner);

    public static void AddInvoke(Component owner, Action action, float delay, float repeat) => EngineContext.Current.World.AddInvoke(owner, action, delay, repeat);

    public static void CancelInvokes(Component owner, Action? action) => EngineContext.Current.World.CancelInvokes(owner, action);

    public static bool IsInvoking(Component owner, Action? action) => EngineContext.Current.World.IsInvoking(owner, action);

    public static void RunFrame() => EngineContext.Current.World.RunFrame();

    public static void Broadcast(Action<Component> call) => EngineContext.Current.World.Broadcast(call);

    /// <summary>
    /// The world is picked when this is called, not when the result is enumerated, so a later
    /// change of context does not redirect a sequence already handed out.
    /// </summary>
    public static IEnumerable<GameObject> AllRoots() => EngineContext.Current.World.AllRoots();

    public static IEnumerable<GameObject> AllObjects(bool includeInactive) => EngineContext.Current.World.AllObjects(includeInactive);
}
