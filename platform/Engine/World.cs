using System.Runtime.InteropServices;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine;

/// <summary>
/// The engine's object world: the lists the frame loop walks and the lifecycle bookkeeping.
/// Components created while a frame runs join the update lists at the start of the next step;
/// components created while a builder runs are awoken once the whole tree is in.
/// </summary>
internal static class World
{
    private struct InvokeEntry
    {
        public Component Owner;
        public Action Action;
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly List<Component> s_updaters = new(1024);
    private static readonly List<Component> s_lateUpdaters = new(256);
    private static readonly List<Component> s_pendingUpdaters = new(256);
    private static readonly List<Component> s_startQueue = new(256);
    private static readonly List<Component> s_buildPending = new(256);
    private static readonly List<Coroutine> s_coroutines = new(1024);
    private static readonly List<InvokeEntry> s_invokes = new(64);
    private static readonly List<GameObject> s_destroyObjects = new(64);
    private static readonly List<Component> s_destroyComponents = new(16);
    // One list per nesting level: an OnEnable may switch another object on or off mid-batch.
    private static readonly List<List<Component>> s_activationBatches = [new(64), new(64), new(16), new(16)];
    private static int s_activationDepth;
    private static int s_buildDepth;

    // Compaction runs only when something left a list: a steady frame rewrites nothing.
    private static bool s_componentsEnded;
    private static bool s_invokesEnded;

    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad");

    public static bool IsBuilding => s_buildDepth > 0;

    public static bool InFrame { get; private set; }

    /// <summary>Rethrow exceptions from lifecycle calls instead of logging them (tests).</summary>
    public static bool RethrowExceptions { get; set; }

    public static Scene SceneForNewRoot => SceneManager.ActiveScene;

    public static int CoroutineCount => s_coroutines.Count;

    /// <summary>Set when a routine stops, so the next compaction drops it.</summary>
    internal static bool RoutinesEnded { get; set; }

    public static void Reset()
    {
        s_updaters.Clear();
        s_lateUpdaters.Clear();
        s_pendingUpdaters.Clear();
        s_startQueue.Clear();
        s_buildPending.Clear();
        s_coroutines.Clear();
        s_invokes.Clear();
        s_destroyObjects.Clear();
        s_destroyComponents.Clear();
        s_buildDepth = 0;
        s_componentsEnded = false;
        s_invokesEnded = false;
        RoutinesEnded = false;
        InFrame = false;
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    // ---- building and activation ----

    /// <summary>Runs a builder; Awake and OnEnable of everything it creates run after it returns.</summary>
    public static void Build(Action build)
    {
        s_buildDepth++;
        try
        {
            build();
        }
        finally
        {
            s_buildDepth--;
        }

        if (s_buildDepth == 0)
        {
            FlushBuildPending();
        }
    }

    private static void FlushBuildPending()
    {
        // Awakening can build more objects; those append to the list and are handled here too.
        for (int i = 0; i < s_buildPending.Count; i++)
        {
            Component c = s_buildPending[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Activate(c);
            }
        }

        s_buildPending.Clear();
    }

    public static void ComponentAdded(Component component)
    {
        if (IsBuilding)
        {
            s_buildPending.Add(component);
        }
        else if (component.GameObject.ActiveInHierarchy)
        {
            Activate(component);
        }
    }

    public static void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.IsAwake)
        {
            c.IsAwake = true;
            Call(c, static x => x.CallAwake());
        }

        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsEnabledCalled && !c.IsDestroyed)
        {
            c.IsEnabledCalled = true;
            Call(c, static x => x.CallOnEnable());
            if (!c.InUpdateList && (c.Hooks.HasUpdate || c.Hooks.HasLateUpdate))
            {
                c.InUpdateList = true;
                s_pendingUpdaters.Add(c);
            }

            if (!c.IsStarted)
            {
                s_startQueue.Add(c);
            }
        }
    }

    public static void Deactivate(Component c)
    {
        if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            Call(c, static x => x.CallOnDisable());
        }
    }

    public static void HierarchyActiveChanged(GameObject go, bool active)
    {
        if (IsBuilding && active)
        {
            // The builder's flush awakens what is active once the tree is in.
            CollectComponents(go, s_buildPending, isChangedRoot: true);
            return;
        }

        if (s_activationDepth == s_activationBatches.Count)
        {
            s_activationBatches.Add(new List<Component>(64));
        }

        List<Component> batch = s_activationBatches[s_activationDepth++];
        try
        {
            CollectComponents(go, batch, isChangedRoot: true);
            for (int i = 0; i < batch.Count; i++)
            {
                Component c = batch[i];
                if (active)
                {
                    Activate(c);
                }
                else
                {
                    StopCoroutines(c);
                    Deactivate(c);
                }
            }
        }
        finally
        {
            batch.Clear();
            s_activationDepth--;
        }
    }

    // Children that are inactive themselves do not change state with their parent.
    private static void CollectComponents(GameObject go, List<Component> into, bool isChangedRoot)
    {
        if (!isChangedRoot && !go.ActiveSelf)
        {
            return;
        }

        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            into.Add(components[i]);
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            CollectComponents(go.Transform.GetChild(i).GameObject, into, isChangedRoot: false);
        }
    }

    // ---- destruction ----

    public static void QueueDestroy(GameObject go)
    {
        MarkDead(go);
        s_destroyObjects.Add(go);
        if (!InFrame)
        {
            ProcessDestroyQueue();
        }
    }

    public static void QueueDestroy(Component c)
    {
        c.IsDestroyed = true;
        s_componentsEnded = true;
        s_destroyComponents.Add(c);
        if (!InFrame)
        {
            ProcessDestroyQueue();
        }
    }

    /// <summary>Destroys at once (scene unload).</summary>
    public static void DestroyNow(GameObject go)
    {
        MarkDead(go);
        Teardown(go);
        go.Transform.Detach();
    }

    private static void MarkDead(GameObject go)
    {
        go.IsAlive = false;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            MarkDead(go.Transform.GetChild(i).GameObject);
        }
    }

    private static void Teardown(GameObject go)
    {
        foreach (Component c in go.Components.ToArray())
        {
            TeardownComponent(c);
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Teardown(go.Transform.GetChild(i).GameObject);
        }
    }

    private static void TeardownComponent(Component c)
    {
        c.IsDestroyed = true;
        s_componentsEnded = true;
        StopCoroutines(c);
        CancelInvokes(c, null);
        if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            Call(c, static x => x.CallOnDisable());
        }

        if (c.IsAwake)
        {
            Call(c, static x => x.CallOnDestroy());
        }
    }

    private static void ProcessDestroyQueue()
    {
        while (s_destroyObjects.Count > 0 || s_destroyComponents.Count > 0)
        {
            if (s_destroyComponents.Count > 0)
            {
                Component[] components = s_destroyComponents.ToArray();
                s_destroyComponents.Clear();
                foreach (Component c in components)
                {
                    TeardownComponent(c);
                    c.GameObject.RemoveComponent(c);
                }
            }

            if (s_destroyObjects.Count > 0)
            {
                GameObject[] objects = s_destroyObjects.ToArray();
                s_destroyObjects.Clear();
                foreach (GameObject go in objects)
                {
                    Teardown(go);
                    go.Transform.Detach();
                }
            }
        }
    }

    // ---- routines and timed calls ----

    public static void AddCoroutine(Coroutine coroutine) => s_coroutines.Add(coroutine);

    public static void StopCoroutines(Component owner)
    {
        for (int i = 0; i < s_coroutines.Count; i++)
        {
            if (s_coroutines[i].Owner == owner)
            {
                s_coroutines[i].Stop();
            }
        }
    }

    public static void AddInvoke(Component owner, Action action, float delay, float repeat) =>
        s_invokes.Add(new InvokeEntry { Owner = owner, Action = action, At = Time.GameTime + Math.Max(0f, delay), Repeat = repeat });

    public static void CancelInvokes(Component owner, Action? action)
    {
        for (int i = 0; i < s_invokes.Count; i++)
        {
            InvokeEntry e = s_invokes[i];
            if (e.Owner == owner && (action is null || e.Action == action))
            {
                e.Cancelled = true;
                s_invokesEnded = true;
                s_invokes[i] = e;
            }
        }
    }

    public static bool IsInvoking(Component owner, Action? action)
    {
        foreach (InvokeEntry e in s_invokes)
        {
            if (!e.Cancelled && e.Owner == owner && (action is null || e.Action == action))
            {
                return true;
            }
        }

        return false;
    }

    // ---- the frame ----

    public static void RunFrame()
    {
        InFrame = true;
        try
        {
            MergePending();
            RunStarts();
            RunUpdates();
            RunCoroutines();
            RunInvokes();
            RunLateUpdates();
            ProcessDestroyQueue();
            SceneManager.EndOfFrame();
            Compact();
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void MergePending()
    {
        for (int i = 0; i < s_pendingUpdaters.Count; i++)
        {
            Component c = s_pendingUpdaters[i];
            if (c.Hooks.HasUpdate)
            {
                s_updaters.Add(c);
            }

            if (c.Hooks.HasLateUpdate)
            {
                s_lateUpdaters.Add(c);
            }
        }

        s_pendingUpdaters.Clear();
    }

    private static void RunStarts()
    {
        for (int i = 0; i < s_startQueue.Count; i++)
        {
            Component c = s_startQueue[i];
            if (!c.IsStarted && c.IsActiveAndEnabled && c.IsEnabledCalled)
            {
                c.IsStarted = true;
                Call(c, static x => x.CallStart());
            }
        }

        s_startQueue.Clear();
    }

    // The lists are only added to before the loops (MergePending) and shrunk after them
    // (Compact), so a span over them holds for the whole loop.
    private static void RunUpdates()
    {
        Span<Component> updaters = CollectionsMarshal.AsSpan(s_updaters);
        for (int i = 0; i < updaters.Length; i++)
        {
            Component c = updaters[i];
            if (c.IsEnabledCalled && c.IsStarted && !c.IsDestroyed)
            {
                // Called directly rather than through Call: the hottest loop of the frame.
                try
                {
                    c.CallUpdate();
                }
                catch (Exception e) when (!RethrowExceptions)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    private static void RunLateUpdates()
    {
        Span<Component> lateUpdaters = CollectionsMarshal.AsSpan(s_lateUpdaters);
        for (int i = 0; i < lateUpdaters.Length; i++)
        {
            Component c = lateUpdaters[i];
            if (c.IsEnabledCalled && c.IsStarted && !c.IsDestroyed)
            {
                try
                {
                    c.CallLateUpdate();
                }
                catch (Exception e) when (!RethrowExceptions)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    private static void RunCoroutines()
    {
        // Routines started during the loop join the list's end (perhaps a new array) and wait
        // for the next frame; none leaves it before Compact.
        Span<Coroutine> coroutines = CollectionsMarshal.AsSpan(s_coroutines);
        for (int i = 0; i < coroutines.Length; i++)
        {
            coroutines[i].Tick();
        }
    }

    private static void RunInvokes()
    {
        int count = s_invokes.Count;
        for (int i = 0; i < count; i++)
        {
            InvokeEntry e = s_invokes[i];
            if (e.Cancelled || e.At > Time.GameTime)
            {
                continue;
            }

            if (e.Owner.IsDestroyed || !e.Owner.GameObject.IsAlive)
            {
                e.Cancelled = true;
                s_invokesEnded = true;
                s_invokes[i] = e;
                continue;
            }

            if (e.Repeat > 0f)
            {
                e.At += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
                s_invokesEnded = true;
            }

            s_invokes[i] = e;
            try
            {
                e.Action();
            }
            catch (Exception ex) when (!RethrowExceptions)
            {
                Debug.LogException(ex);
            }
        }
    }

    private static void Compact()
    {
        if (s_componentsEnded)
        {
            s_componentsEnded = false;
            CompactComponents(s_updaters);
            CompactComponents(s_lateUpdaters);
        }

        if (RoutinesEnded)
        {
            RoutinesEnded = false;
            CompactRoutines();
        }

        if (s_invokesEnded)
        {
            s_invokesEnded = false;
            CompactInvokes();
        }
    }

    private static void CompactRoutines()
    {
        int write = 0;
        for (int read = 0; read < s_coroutines.Count; read++)
        {
            Coroutine c = s_coroutines[read];
            if (c.IsRunning)
            {
                s_coroutines[write++] = c;
            }
        }

        s_coroutines.RemoveRange(write, s_coroutines.Count - write);
    }

    private static void CompactInvokes()
    {
        int write = 0;
        for (int read = 0; read < s_invokes.Count; read++)
        {
            if (!s_invokes[read].Cancelled)
            {
                s_invokes[write++] = s_invokes[read];
            }
        }

        s_invokes.RemoveRange(write, s_invokes.Count - write);
    }

    private static void CompactComponents(List<Component> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            Component c = list[read];
            if (!c.IsDestroyed)
            {
                list[write++] = c;
            }
            else
            {
                c.InUpdateList = false;
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    // ---- application events ----

    public static void Broadcast(Action<Component> call)
    {
        foreach (GameObject go in AllObjects(includeInactive: false).ToArray())
        {
            foreach (Component c in go.Components.ToArray())
            {
                if (c.IsAwake && !c.IsDestroyed)
                {
                    Call(c, call);
                }
            }
        }
    }

    // ---- look-ups ----

    public static IEnumerable<GameObject> AllRoots()
    {
        foreach (GameObject root in SceneManager.ActiveScene.RootObjects.ToArray())
        {
            yield return root;
        }

        foreach (GameObject root in PersistentScene.RootObjects.ToArray())
        {
            yield return root;
        }
    }

    public static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (GameObject root in AllRoots().Reverse())
        {
            stack.Push(root);
        }

        while (stack.Count > 0)
        {
            GameObject go = stack.Pop();
            if (!go.IsAlive || (!includeInactive && !go.ActiveSelf))
            {
                continue;
            }

            yield return go;
            for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(go.Transform.GetChild(i).GameObject);
            }
        }
    }

    private static void Call(Component c, Action<Component> call)
    {
        if (RethrowExceptions)
        {
            call(c);
            return;
        }

        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
