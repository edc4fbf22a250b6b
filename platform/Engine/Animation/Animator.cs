namespace Dumbwaiter.Engine.Animation;

/// <summary>
/// A small state animator driven by bool parameters: each parameter has a weight that moves to 1
/// while it is set and back to 0 while it is clear, over <see cref="TransitionSeconds"/> of
/// unscaled time. Whoever owns the look reads <see cref="GetWeight"/> and draws from it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _weights = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public float TransitionSeconds { get; set; } = 0.25f;

    /// <summary>Raised after the weights moved in a frame.</summary>
    public event Action<Animator>? Animated;

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name))
        {
            _names.Add(name);
            _weights[name] = 0f;
        }

        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool value) && value;

    /// <summary>0 (clear and settled) … 1 (set and settled).</summary>
    public float GetWeight(string name) => _weights.TryGetValue(name, out float weight) ? weight : 0f;

    protected override void Update()
    {
        float step = TransitionSeconds > 0f ? Time.UnscaledDeltaTime / TransitionSeconds : 1f;
        bool moved = false;
        for (int i = 0; i < _names.Count; i++)
        {
            string name = _names[i];
            float weight = _weights[name];
            float target = _bools[name] ? 1f : 0f;
            if (weight != target)
            {
                _weights[name] = weight < target ? MathF.Min(weight + step, 1f) : MathF.Max(weight - step, 0f);
                moved = true;
            }
        }

        if (moved)
        {
            Animated?.Invoke(this);
        }
    }
}
