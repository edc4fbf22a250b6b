/*
 * Holds a node's components and its own flags, while parentage lives in the transform and
 * scene-wide work is handed to World. A new object either attaches to a parent's transform or
 * registers itself as a root of a scene, and only a root answers from its own stored scene. Adding
 * a component, changing the effective active state and destroying each end in a call to World.
 * Instance look-ups walk the transform tree up or down from this object, and static ones filter
 * the objects or roots that World lists. Effective activity is worked out from the ancestors at
 * each read.
 */
namespace Dumbwaiter.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _isAlive = true;

    /// <summary>Creates an object under <paramref name="parent"/> (or at the root of the loading scene).
    /// A child of a UI object gets a <see cref="RectTransform"/> unless <paramref name="rect"/> says otherwise.</summary>
    public GameObject(string name, Transform? parent = null, bool? rect = null)
    {
        Name = name;
        // An explicit rect wins; only null falls through to the parent test. So null under a plain
        // parent, or with no parent, gives a plain Transform, and false gives one even under a
        // RectTransform.
        bool useRect = rect ?? parent is RectTransform;
        Transform = useRect ? new RectTransform(this) : new Transform(this);
        if (parent is not null)
        {
            Transform.AttachTo(parent, -1);
        }
        else
        {
            Scene = World.SceneForNewRoot;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>The scene whose root holds this object's top ancestor.</summary>
    public Scene Scene
    {
        // Root has no parent, so the recursion ends after one hop, at the root's own field. A
        // child's field is not consulted.
        get => Transform.Parent is null ? _scene! : Transform.Root.GameObject.Scene;
        internal set => _scene = value;
    }

    /// <summary>
    /// Stays null on an object constructed under a parent; the getter goes through the root
    /// instead.
    /// </summary>
    private Scene? _scene;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses to the root, so one inactive or dead ancestor makes the whole subtree inactive, and
    /// the cost grows with depth.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && IsAlive && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>False once destroyed (from the moment <see cref="Destroy(GameObject)"/> is called).</summary>
    public bool IsAlive
    {
        get => _isAlive;
        internal set
        {
            _isAlive = value;
            // Runs after the flag is stored, so anything that reads IsAlive from here on sees the
            // new value.
            Transform.PlacementChanged();
        }
    }

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive)
        {
            return;
        }

        // Sampled before and after the change because the flag alone does not decide the effective
        // state. Under an inactive parent, SetActive(true) goes from false to false: the flag is
        // kept for later, but World is not told.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Transform.PlacementChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.HierarchyActiveChanged(this, isActive);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        // The constructor runs before the owner is assigned, so a component cannot use its
        // GameObject there.
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component;
        // otherwise this line throws before anything is attached.
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// Both AddComponent overloads end here. Owner and hooks are set before World hears of the
    /// component, so World receives it fully wired and already found by look-ups. Hooks are chosen
    /// by the runtime type.
    /// </summary>
    private void AttachComponent(Component component)
    {
        component.GameObject = this;
        component.Hooks = TypeHooks.For(component.GetType());
        _components.Add(component);
        World.ComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        // Components are tested in the order they were added, so the earliest match wins. A
        // destroyed one may still be in the list and is passed over.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must check
        // the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                list.Add(match);
            }
        }

        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Depth first: the first child's whole subtree is searched before the second child is
        // looked at.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        // A dead object is left out with its whole subtree even when includeInactive is true; that
        // flag only waives the activity test.
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                // Skips this object but keeps climbing. From an inactive child of an active
                // parent, the search can still return the parent's component.
                continue;
            }

            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // Look-ups across the loaded scenes. Dead objects are never returned.

    /// <summary>The first active object with this name, or a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/');
            foreach (GameObject root in World.AllRoots())
            {
                if (root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    Transform? t = root.Transform;
                    // For "A/B/C", parts[0] has matched the root, then B is looked up under A and
                    // C under B. A missing step makes t null and ends the walk.
                    for (int i = 1; i < parts.Length && t is not null; i++)
                    {
                        t = t.Find(parts[i]);
                    }

                    // Testing the last object is enough, since its activity covers its ancestors.
                    // On a miss the outer loop goes on, as another root may share the name.
                    if (t is not null && t.GameObject.ActiveInHierarchy)
                    {
                        return t.GameObject;
                    }
                }
            }

            return null;
        }

        foreach (GameObject go in World.AllObjects(includeInactive: false))
        {
            if (go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in World.AllObjects(includeInactive: false))
        {
            if (go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        World.AllObjects(includeInactive: false).Where(go => go.Tag == tag).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (GameObject go in World.AllObjects(includeInactive))
        {
            T? found = go.GetComponent<T>();
            // T may be an interface, so the compiler needs the detour through object. The cast
            // holds because the match came from a component list.
            if (found is not null && (includeInactive || ((Component)(object)found).Enabled))
            {
                return found;
            }
        }

        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (GameObject go in World.AllObjects(includeInactive))
        {
            foreach (Component c in go._components)
            {
                // Tests each component separately, so one object can contribute several matches.
                if (c is T match && !c.IsDestroyed && (includeInactive || c.Enabled))
                {
                    list.Add(match);
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> named "&lt;name&gt;(Clone)" under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Create(parent);

    /// <summary>
    /// Only the copy's top object is searched; a T sitting on a child still ends in the exception.
    /// </summary>
    public static T Instantiate<T>(Prefab prefab, Transform? parent = null)
        where T : class => prefab.Create(parent).GetComponent<T>()
            ?? throw new InvalidOperationException("Template " + prefab.Name + " has no " + typeof(T).Name);

    /// <summary>Destroys the object and its children at the end of the frame; it reads as dead at once.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        // Null and already dead objects are ignored, so a repeated call does not queue the object
        // twice.
        if (gameObject is not null && gameObject.IsAlive)
        {
            World.QueueDestroy(gameObject);
        }
    }

    public static void Destroy(Component? component)
    {
        if (component is not null && !component.IsDestroyed)
        {
            World.QueueDestroy(component);
        }
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        // Scenes list roots only, so passing a child moves its entire tree. The old scene must
        // drop the root before Scene is reassigned, because afterwards the property no longer
        // leads to it.
        GameObject root = gameObject.Transform.Root.GameObject;
        root.Scene.RemoveRoot(root);
        root.Scene = World.PersistentScene;
        World.PersistentScene.AddRoot(root);
    }

    public override string ToString() => Name;
}
