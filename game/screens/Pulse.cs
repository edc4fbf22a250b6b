using System.Numerics;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Screens;

/// <summary>A glow that breathes: its scale swings gently around 1 while it is shown.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.08f;
    public float period = 1.2f;

    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        float scale = 1f + (amount * MathF.Sin(_time / period * MathF.Tau));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
