/*
 * Measures the cost of stepping one populated world. Setup builds the objects, routines and canvas
 * once and steps the host before timing starts; Frame then advances that same world, so state
 * carries over from one measured frame to the next.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Bench;

/// <summary>One engine frame with 10,000 updating components, 1,000 waiting routines and 500 UI elements.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new GameObject("world");
        for (int i = 0; i < 10_000; i++)
        {
            new GameObject("spinner" + i, root.Transform).AddComponent<Spinner>();
        }

        // One wait object is shared by all thousand routines.
        var waits = new WaitForSeconds(0.5f);
        var runner = new GameObject("runner").AddComponent<Spinner>();
        for (int i = 0; i < 1_000; i++)
        {
            runner.StartCoroutine(Wait(waits));
        }

        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        // Each pass adds an Image and a Text, so 250 passes make the 500 UI elements.
        for (int i = 0; i < 250; i++)
        {
            var panel = new GameObject("panel" + i, canvas.Transform);
            panel.RectTransform!.SizeDelta = new Vector2(100, 40);
            panel.AddComponent<Image>();
            new GameObject("label", panel.Transform).AddComponent<Text>().Content = "Level " + i;
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private static IEnumerator Wait(WaitForSeconds wait)
    {
        // Never ends, so the number of waiting routines stays the same through the measurement.
        while (true)
        {
            yield return wait;
        }
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime;
    }
}
