/*
 * Drives components from creation to destruction and runs the per-frame loop over them. Activation
 * calls Awake and OnEnable, then queues the component for Start and for the update lists, which
 * RunFrame merges, walks and finally compacts. Work that would disturb a list being walked is only
 * marked or queued: destroys wait for the end of the frame, and ended routines and timed calls
 * keep their slots until Compact. Flags on each component, such as IsAwake, IsEnabledCalled and
 * InUpdateList, keep repeated activation from repeating a step.
 */
using System.Runtime.InteropServices;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine;

/// <summary>
/// One game's object world: the lists the frame loop walks and the lifecycle bookkeeping.
/// Components created while a frame runs join the update lists at the start of the next step;
/// components created while a builder runs are awoken once the whole tree is in.
/// </summary>
internal sealed class WorldState
{
    /// <summary>
    /// A value type held in a list: code that changes an entry works on a copy and must store it
    /// back at its index.
    /// </summary>
    private struct InvokeEntry
    {
        public Component Owner;
        public Action Action;
        /// <summary>
        /// Due time on the game clock, compared with TimeState.GameTime.
        /// </summary>
        public double At;
        /// <summary>
        /// Seconds between calls; zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private readonly EngineContext _context;
    private readonly TimeState _time;
    private readonly List<Component> _updaters = new(1024);
    private readonly List<Component> _lateUpdaters = new(256);
    private readonly List<Component> _pendingUpdaters = new(256);
    /// <summary>
    /// May hold a component twice if it is switched off and on before its Start; RunStarts tests
    /// IsStarted for that reason.
    /// </summary>
    private readonly List<Component> _startQueue = new(256);
    private readonly List<Component> _buildPending = new(256);
    private readonly List<Coroutine> _coroutines = new(1024);
    private readonly List<InvokeEntry> _invokes = new(64);
    private readonly List<GameObject> _destroyObjects = new(64);
    private readonly List<Component> _destroyComponents = new(16);
    // One list per nesting level: an OnEnable may switch another object on or off mid-batch.
    private readonly List<List<Component>> _activationBatches = [new(64), new(64), new(16), new(16)];
    /// <summary>
    /// Index of the next free batch, equal to the number of HierarchyActiveChanged calls now in
    /// progress.
    /// </summary>
    private int _activationDepth;
    private int _buildDepth;

    // Compaction runs only when something left a list: a steady frame rewrites nothing.
    private bool _componentsEnded;
    private bool _invokesEnded;

    public WorldState(EngineContext context)
    {
        _context = context;
        // Read once here, so the context must have its Time before it creates its world; Scenes is
        // looked up on each use instead.
        _time = context.Time;
    }

    public Scene PersistentScene { get; } = new("DontDestroyOnLoad");

    public bool IsBuilding => _buildDepth > 0;

    public bool InFrame { get; private set; }

    /// <summary>Rethrow exceptions from lifecycle calls instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }

    public Scene SceneForNewRoot => _context.Scenes.ActiveScene;

    /// <summary>
    /// Counts stopped routines too until the next Compact drops them.
    /// </summary>
    public int CoroutineCount => _coroutines.Count;

    public TimeState Time => _time;

    /// <summary>Set when a routine stops, so the next compaction drops it.</summary>
    internal bool RoutinesEnded { get; set; }

    // ---- building and activation ----

    /// <summary>Runs a builder; Awake and OnEnable of everything it creates run after it returns.</summary>
    public void Build(Action build)
    {
        // A depth rather than a flag, so a builder may call Build again: only the outermost call,
        // back at zero, flushes. The finally keeps IsBuilding from sticking when a builder throws.
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            FlushBuildPending();
        }
    }

    private void FlushBuildPending()
    {
        // Awakening can build more objects; those append to the list and are handled here too.
        for (int i = 0; i < _buildPending.Count; i++)
        {
            Component c = _buildPending[i];
            // Components on inactive objects leave the list without Awake; HierarchyActiveChanged
            // collects them when their object is switched on.
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Activate(c);
            }
        }

        _buildPending.Clear();
    }

    public void ComponentAdded(Component component)
    {
        // The tree may be unfinished during a build, so the active state is not judged until the
        // flush.
        if (IsBuilding)
        {
            _buildPending.Add(component);
        }
        else if (component.GameObject.ActiveInHierarchy)
        {
            Activate(component);
        }
    }

    public void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.IsAwake)
        {
            // Set before the call, so an Activate that comes back here from inside Awake does not
            // run it a second time.
            c.IsAwake = true;
            Call(c, static x => x.CallAwake());
        }

        // Tested after Awake because Awake may itself disable, deactivate or destroy the
        // component. IsEnabledCalled pairs every OnEnable with at most one OnDisable.
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsEnabledCalled && !c.IsDestroyed)
        {
            c.IsEnabledCalled = true;
            Call(c, static x => x.CallOnEnable());
            // InUpdateList stays set while a component is disabled, since the loops merely skip
            // it; enabling it again therefore adds no second entry. Components with neither hook
            // are never listed.
            if (!c.InUpdateList && (c.Hooks.HasUpdate || c.Hooks.HasLateUpdate))
            {
                c.InUpdateList = true;
                _pendingUpdaters.Add(c);
            }

            if (!c.IsStarted)
            {
                _startQueue.Add(c);
            }
        }
    }

    public void Deactivate(Component c)
    {
        // No OnDisable without an earlier OnEnable. The component keeps its place in the update
        // lists, and its routines go on running.
        if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            Call(c, static x => x.CallOnDisable());
        }
    }

    public void HierarchyActiveChanged(GameObject go, bool active)
    {
        if (IsBuilding && active)
        {
            // The builder's flush awakens what is active once the tree is in.
            CollectComponents(go, _buildPending, isChangedRoot: true);
            return;
        }

        // Four batches exist at first; a fifth nested call finds depth 4 equal to the count and
        // adds another, which is kept for reuse.
        if (_activationDepth == _activationBatches.Count)
        {
            _activationBatches.Add(new List<Component>(64));
        }

        List<Component> batch = _activationBatches[_activationDepth++];
        try
        {
            // The whole subtree is gathered before the first callback, so callbacks may change the
            // hierarchy without upsetting this walk. Activate tests each component's state again
            // when its turn comes.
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
                    // Switching an object off ends its components' routines, whether or not they
                    // were enabled. Deactivate alone does not do this.
                    StopCoroutines(c);
                    Deactivate(c);
                }
            }
        }
        finally
        {
            batch.Clear();
            _activationDepth--;
        }
    }

    // Children that are inactive themselves do not change state with their parent.
    private static void CollectComponents(GameObject go, List<Component> into, bool isChangedRoot)
    {
        // The changed root is exempt, so an object being switched off is collected even if its own
        // flag already reads false.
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

    public void QueueDestroy(GameObject go)
    {
        // The whole subtree is marked dead at once, so AllObjects skips it from now on, while
        // OnDisable and OnDestroy wait for the queue. Outside a frame the queue is processed
        // immediately.
        MarkDead(go);
        _destroyObjects.Add(go);
        if (!InFrame)
        {
            ProcessDestroyQueue();
        }
    }

    public void QueueDestroy(Component c)
    {
        // Set at once so the update loops skip the component for the rest of the frame, though its
        // teardown may come later.
        c.IsDestroyed = true;
        _componentsEnded = true;
        _destroyComponents.Add(c);
        if (!InFrame)
        {
            ProcessDestroyQueue();
        }
    }

    /// <summary>Destroys at once (scene unload).</summary>
    public void DestroyNow(GameObject go)
    {
        // Bypasses the queue even in mid-frame. The lifecycle calls run before Detach, while the
        // object still has its place in the tree.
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

    private void Teardown(GameObject go)
    {
        // Walks a copy, because OnDisable and OnDestroy may add or remove components. An object's
        // own components go before those of its children.
        foreach (Component c in go.Components.ToArray())
        {
            TeardownComponent(c);
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Teardown(go.Transform.GetChild(i).GameObject);
        }
    }

    private void TeardownComponent(Component c)
    {
        // Marked first so that Activate refuses the component if a callback tries to revive it.
        // Routines and timed calls end before OnDisable, and OnDestroy runs only for a component
        // that was awoken.
        c.IsDestroyed = true;
        _componentsEnded = true;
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

    private void ProcessDestroyQueue()
    {
        // Callbacks may queue further destroys, so this repeats until both queues are empty. Each
        // queue is copied and cleared before its teardown, which keeps a nested call from taking
        // the same items again.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                Component[] components = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (Component c in components)
                {
                    TeardownComponent(c);
                    c.GameObject.RemoveComponent(c);
                }
            }

            if (_destroyObjects.Count > 0)
            {
                GameObject[] objects = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (GameObject go in objects)
                {
                    Teardown(go);
                    go.Transform.Detach();
                }
            }
        }
    }

    // ---- routines and timed calls ----

    public void AddCoroutine(Coroutine coroutine) => _coroutines.Add(coroutine);

    public void StopCoroutines(Component owner)
    {
        for (int i = 0; i < _coroutines.Count; i++)
        {
            if (_coroutines[i].Owner == owner)
            {
                // The routine stays in the list: removing it here would shift entries under the
                // span RunCoroutines may be walking.
                _coroutines[i].Stop();
            }
        }
    }

    /// <summary>
    /// A negative delay counts as zero. At game time 10, a delay of 2 and a repeat of 0.5 make the
    /// call due at 12, then 12.5, then 13.
    /// </summary>
    public void AddInvoke(Component owner, Action action, float delay, float repeat) =>
        _invokes.Add(new InvokeEntry { Owner = owner, Action = action, At = _time.GameTime + Math.Max(0f, delay), Repeat = repeat });

    public void CancelInvokes(Component owner, Action? action)
    {
        for (int i = 0; i < _invokes.Count; i++)
        {
            InvokeEntry e = _invokes[i];
            // A null action matches all of the owner's timed calls.
            if (e.Owner == owner && (action is null || e.Action == action))
            {
                e.Cancelled = true;
                _invokesEnded = true;
                _invokes[i] = e;
            }
        }
    }

    public bool IsInvoking(Component owner, Action? action)
    {
        foreach (InvokeEntry e in _invokes)
        {
            // Cancelled entries linger until Compact and must not count. A one-shot call is marked
            // before its action runs, so it no longer counts inside that action.
            if (!e.Cancelled && e.Owner == owner && (action is null || e.Action == action))
            {
                return true;
            }
        }

        return false;
    }

    // ---- the frame ----

    public void RunFrame()
    {
        InFrame = true;
        try
        {
            // The order matters: merging before starts lets a component activated since the last
            // merge get Start and its first Update in one frame. Destruction follows the late
            // updates, and Compact comes last, when no loop is walking the lists.
            MergePending();
            RunStarts();
            RunUpdates();
            RunCoroutines();
            RunInvokes();
            RunLateUpdates();
            ProcessDestroyQueue();
            _context.Scenes.EndOfFrame();
            Compact();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void MergePending()
    {
        for (int i = 0; i < _pendingUpdaters.Count; i++)
        {
            Component c = _pendingUpdaters[i];
            if (c.Hooks.HasUpdate)
            {
                _updaters.Add(c);
            }

            if (c.Hooks.HasLateUpdate)
            {
                _lateUpdaters.Add(c);
            }
        }

        _pendingUpdaters.Clear();
    }

    private void RunStarts()
    {
        // Count is read on each pass, so components activated by a Start are started in this same
        // loop; their updates begin next frame, after the merge. One that is disabled when its
        // turn comes is dropped, and Activate queues it again later.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Component c = _startQueue[i];
            if (!c.IsStarted && c.IsActiveAndEnabled && c.IsEnabledCalled)
            {
                c.IsStarted = true;
                Call(c, static x => x.CallStart());
            }
        }

        _startQueue.Clear();
    }

    // The lists are only added to before the loops (MergePending) and shrunk after them
    // (Compact), so a span over them holds for the whole loop.
    private void RunUpdates()
    {
        Span<Component> updaters = CollectionsMarshal.AsSpan(_updaters);
        for (int i = 0; i < updaters.Length; i++)
        {
            Component c = updaters[i];
            // Tested at each component's turn, so one disabled or destroyed by an earlier update
            // is skipped in the same frame.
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

    private void RunLateUpdates()
    {
        Span<Component> lateUpdaters = CollectionsMarshal.AsSpan(_lateUpdaters);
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

    private void RunCoroutines()
    {
        // Routines started during the loop join the list's end (perhaps a new array) and wait
        // for the next frame; none leaves it before Compact.
        Span<Coroutine> coroutines = CollectionsMarshal.AsSpan(_coroutines);
        for (int i = 0; i < coroutines.Length; i++)
        {
            coroutines[i].Tick(_time);
        }
    }

    private void RunInvokes()
    {
        // Fixed before the loop, so calls added by an action wait for the next frame, even with no
        // delay.
        int count = _invokes.Count;
        double now = _time.GameTime;
        for (int i = 0; i < count; i++)
        {
            InvokeEntry e = _invokes[i];
            if (e.Cancelled || e.At > now)
            {
                continue;
            }

            // Catches owners whose destruction is queued but not yet torn down. A merely disabled
            // owner still gets its calls.
            if (e.Owner.IsDestroyed || !e.Owner.GameObject.IsAlive)
            {
                e.Cancelled = true;
                _invokesEnded = true;
                _invokes[i] = e;
                continue;
            }

            if (e.Repeat > 0f)
            {
                // Steps from the due time, not from now, so late frames do not shift the rhythm.
                // An entry due at 10 with repeat 0.5, met at 11.2, runs once and becomes due at
                // 10.5; it then catches up by one call per frame.
                e.At += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
                _invokesEnded = true;
            }

            // Stored before the action runs: if the action cancels its own call, that mark lands
            // on the stored entry and is not overwritten.
            _invokes[i] = e;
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

    private void Compact()
    {
        if (_componentsEnded)
        {
            _componentsEnded = false;
            CompactComponents(_updaters);
            CompactComponents(_lateUpdaters);
        }

        if (RoutinesEnded)
        {
            RoutinesEnded = false;
            CompactRoutines();
        }

        if (_invokesEnded)
        {
            _invokesEnded = false;
            CompactInvokes();
        }
    }

    private void CompactRoutines()
    {
        int write = 0;
        for (int read = 0; read < _coroutines.Count; read++)
        {
            Coroutine c = _coroutines[read];
            if (c.IsRunning)
            {
                // Survivors slide down in order. With the middle of three stopped, the third moves
                // to index 1, write ends at 2 and one entry is cut from the end.
                _coroutines[write++] = c;
            }
        }

        _coroutines.RemoveRange(write, _coroutines.Count - write);
    }

    private void CompactInvokes()
    {
        int write = 0;
        for (int read = 0; read < _invokes.Count; read++)
        {
            if (!_invokes[read].Cancelled)
            {
                _invokes[write++] = _invokes[read];
            }
        }

        _invokes.RemoveRange(write, _invokes.Count - write);
    }

    private static void CompactComponents(List<Component> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            Component c = list[read];
            // Only destroyed components go; disabled ones stay, as InUpdateList promises Activate
            // that they are still listed.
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

    public void Broadcast(Action<Component> call)
    {
        // Objects and components are copied first, since a handler may create or destroy some.
        // Enabled is not tested, so disabled components that are awake get the call too.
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

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (GameObject root in _context.Scenes.ActiveScene.RootObjects.ToArray())
        {
            yield return root;
        }

        foreach (GameObject root in PersistentScene.RootObjects.ToArray())
        {
            yield return root;
        }
    }

    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (GameObject root in AllRoots().Reverse())
        {
            stack.Push(root);
        }

        while (stack.Count > 0)
        {
            GameObject go = stack.Pop();
            // Skipping an object skips its whole subtree, as its children are never pushed.
            if (!go.IsAlive || (!includeInactive && !go.ActiveSelf))
            {
                continue;
            }

            yield return go;
            // Pushed last to first so they pop in child order: root R with children A and B,
            // followed by root S, yields R, A, B, S. Children are read after the caller resumes,
            // so changes it made to them are seen.
            for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(go.Transform.GetChild(i).GameObject);
            }
        }
    }

    private void Call(Component c, Action<Component> call)
    {
        // In this mode an exception leaves through the caller and ends the frame or batch.
        // Otherwise it is logged and the lifecycle goes on: a component whose Awake throws can
        // still get OnEnable.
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
