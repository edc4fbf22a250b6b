/*
 * Checks the order in which the engine calls components, and what activation, destruction, scene
 * loads and quitting do to objects. Probe components write each callback to the shared
 * Probe.Journal under their label; a test clears the journal, acts or steps the host, then
 * compares the lines in exact order. The journal is static, so the constructor empties it before
 * each test.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Platform.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CreationActivationDeactivationAndDestructionRunInEngineOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>().Label = "a";
        // AddComponent runs Awake and OnEnable before it returns, so both are logged under the
        // default label "p"; the label "a" arrives too late for them.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);

        Probe.Journal.Clear();
        go.SetActive(false);
        _host.Step();
        go.SetActive(true);
        // The step taken while inactive logs nothing, and coming back runs OnEnable without a
        // second Awake.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Probe.Journal);

        Probe.Journal.Clear();
        GameObject.Destroy(go);
        // The object counts as dead and cannot be found as soon as Destroy returns, before another
        // frame has run.
        Assert.False(go.IsAlive);
        Assert.Null(GameObject.Find("a"));
        _host.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void DestructionRequestedDuringAFrameWaitsForItsEnd()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Probe>().Label = "v";
        var killer = new GameObject("killer").AddComponent<Killer>();
        // Killer asks for the destruction from its Update, in the middle of the frame, which is
        // the case under test.
        killer.Target = victim;
        Probe.Journal.Clear();

        _host.Step();

        // The victim still gets its frame; its teardown comes after LateUpdate.
        Assert.Equal(new[] { "v.Start", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy" }, Probe.Journal);
        Assert.Null(GameObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void TemplateFieldsAreSetBeforeAwakeAndCopiesAreNamedClone()
    {
        var prefab = new Prefab("Cook", root =>
        {
            root.AddComponent<Probe>().Label = "set-by-template";
            _ = new GameObject("Hat", root.Transform).AddComponent<Probe>().Label = "hat";
        });

        GameObject copy = GameObject.Instantiate(prefab);

        Assert.Equal("Cook(Clone)", copy.Name);
        // The template's body runs before any Awake, so even the first callback carries the new
        // label. The root's callbacks come before its child's.
        Assert.Equal(new[] { "set-by-template.Awake", "set-by-template.OnEnable", "hat.Awake", "hat.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void InactiveObjectsAreAwokenOnFirstActivationAndFoundOnlyOnRequest()
    {
        var parent = new GameObject("parent");
        // Must precede the child's component: under an inactive parent AddComponent wakes nothing,
        // so the label "c" is set in time for Awake.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<Probe>().Label = "c";
        Assert.Empty(Probe.Journal);
        // The plain search skips inactive objects, so the child's component is found only when
        // inactive ones are asked for.
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.NotNull(parent.GetComponentInChildren<Probe>(includeInactive: true));

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Probe.Journal);
        Assert.Same(child, GameObject.Find("child"));
        Assert.NotNull(child.GetComponentInParent<Probe>());
    }

    [Fact]
    public void ApplicationEventsReachComponentsAndQuitWritesTheStore()
    {
        new GameObject("a").AddComponent<Probe>().Label = "a";
        PlayerPrefs.SetInt("k", 3);
        Probe.Journal.Clear();

        _host.SendToBackground();
        _host.ReturnFromBackground(TimeSpan.FromMinutes(5));
        _host.Quit();

        // Going away, focus is lost before the pause; coming back, the pause ends before focus
        // returns.
        Assert.Equal(new[] { "a.Focus(False)", "a.Pause(True)", "a.Pause(False)", "a.Focus(True)", "a.Quit" }, Probe.Journal);
        // The test never calls Save, so the file can only come from the host's own writing.
        Assert.True(File.Exists(Path.Combine(_host.DataPath, PlayerPrefs.FileName)));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        var c = new GameObject("c", root.Transform);

        // Starting from a, b, c, moving c to index 0 gives c, a, b; moving a to the end then gives
        // c, b, a.
        c.Transform.SetSiblingIndex(0);
        a.Transform.SetAsLastSibling();

        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).GameObject.Name));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        _ = b;
    }

    [Fact]
    public void SceneLoadReplacesObjectsButKeepsPersistentOnes()
    {
        SceneManager.Register("One", _ => new GameObject("in-one").AddComponent<Probe>().Label = "one");
        SceneManager.Register("Two", scene => _ = new GameObject("in-two"));
        SceneManager.LoadScene("One");
        var keeper = new GameObject("keeper");
        // Marks the object to survive the next load, which removes the rest of scene One.
        GameObject.DontDestroyOnLoad(keeper);
        Probe.Journal.Clear();

        AsyncOperation load = SceneManager.LoadSceneAsync("Two");
        // Holds the load at its last stage: progress stops at 0.9 and IsDone stays false for as
        // long as this is off, here for 30 frames.
        load.AllowSceneActivation = false;
        _host.Step(30);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress, 3);

        load.AllowSceneActivation = true;
        // One frame is enough to finish the held load and swap the scenes.
        _host.Step();

        Assert.True(load.IsDone);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.True(keeper.IsAlive);
        Assert.Contains("one.OnDestroy", Probe.Journal);
    }

    private sealed class Killer : Component
    {
        public GameObject? Target { get; set; }

        protected override void Update() => GameObject.Destroy(Target);
    }
}
