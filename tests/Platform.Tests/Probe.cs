/*
 * Turns engine callbacks into text entries of the form label.callback, which tests compare as an
 * ordered list. The journal is static, so entries from several probes interleave in true call
 * order, and a test must clear it before relying on its contents.
 */
using Dumbwaiter.Engine;

namespace Platform.Tests;

/// <summary>Records every lifecycle call it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Read when a callback runs, so entries made before the label is set carry "p".
    /// </summary>
    public string Label { get; set; } = "p";

    protected override void Awake() => Journal.Add(Label + ".Awake");

    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected override void Start() => Journal.Add(Label + ".Start");

    protected override void Update() => Journal.Add(Label + ".Update");

    protected override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    /// <summary>
    /// A bool is written as "True" or "False" with a capital, and expected strings must match that.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus) => Journal.Add(Label + ".Pause(" + pauseStatus + ")");

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add(Label + ".Focus(" + hasFocus + ")");

    protected override void OnApplicationQuit() => Journal.Add(Label + ".Quit");
}
