using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Screens;

/// <summary>The clip of a floating label: it pops up, rises and fades out over <see cref="length"/> seconds.</summary>
public sealed class JumpAnimation : Component
{
    public float length = 1.2f;
    public float rise = 110f;
    public CanvasGroup group = null!;

    private Vector3 _origin;
    private float _time;
    private bool _playing;

    /// <summary>Plays from the start, rising from where the label stands now.</summary>
    public void Play()
    {
        _origin = Transform.LocalPosition;
        _time = 0f;
        _playing = true;
        Apply();
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _time += Time.DeltaTime;
        if (_time >= length)
        {
            _time = length;
            _playing = false;
        }

        Apply();
    }

    private void Apply()
    {
        float t = length > 0f ? _time / length : 1f;
        float up = 1f - ((1f - t) * (1f - t));
        Transform.LocalPosition = _origin + new Vector3(0f, rise * up, 0f);
        float pop = t < 0.15f ? 0.6f + (0.4f * t / 0.15f) : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        group.Alpha = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
    }
}
