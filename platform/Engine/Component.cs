using System.Collections;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Dumbwaiter.Engine;

/// <summary>
/// Base of every behaviour. Lifecycle, as in Unity:
/// Awake and OnEnable run when the component first becomes active (at creation, or after a
/// template or scene builder finishes); Start runs once, just before the first Update;
/// routines resume after Update; LateUpdate follows; OnDisable runs on deactivation;
/// Destroy is deferred to the end of the frame, where OnDisable and OnDestroy run.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public RectTransform? RectTransform => GameObject.RectTransform;

    public string Name => GameObject.Name;

    /// <summary>False once destroyed; look-ups never return a dead component.</summary>
    public bool IsAlive => !IsDestroyed && GameObject.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsDestroyed || World.IsBuilding)
            {
                return;
            }

            if (value)
            {
                if (GameObject.ActiveInHierarchy)
                {
                    World.Activate(this);
                }
            }
            else
            {
                World.Deactivate(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool IsDestroyed { get; set; }

    internal bool InUpdateList { get; set; }

    internal TypeHooks Hooks { get; set; } = null!;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine; its first step runs at once, like Unity's.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        WorldState world = EngineContext.Current.World;
        var coroutine = new Coroutine(this, world);
        if (!IsAlive || !GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning("Coroutine couldn't be started because the game object '" + GameObject.Name + "' is inactive!");
            return coroutine;
        }

        world.AddCoroutine(coroutine);
        coroutine.Begin(routine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this)
        {
            coroutine.Stop();
        }
    }

    public void StopAllCoroutines() => World.StopCoroutines(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => World.AddInvoke(this, action, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float repeatRate) =>
        World.AddInvoke(this, action, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => World.CancelInvokes(this, null);

    public void CancelInvoke(Action action) => World.CancelInvokes(this, action);

    public bool IsInvoking(Action action) => World.IsInvoking(this, action);

    public bool IsInvoking() => World.IsInvoking(this, null);

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallPause(bool pause) => OnApplicationPause(pause);

    internal void CallFocus(bool focus) => OnApplicationFocus(focus);

    internal void CallQuit() => OnApplicationQuit();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    public override string ToString() => GameObject?.Name + " (" + GetType().Name + ")";
}
