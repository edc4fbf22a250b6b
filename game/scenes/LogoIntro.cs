/*
 * Fades and scales the logo in over half a second of unscaled time. Set has to supply the logo and
 * sound before Start runs; Update then advances the clock and Apply turns its progress into colour
 * and scale.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Scenes;

/// <summary>The logo's short entrance: it fades and grows in, and its sound plays once.</summary>
public sealed class LogoIntro : Component
{
    private const float Seconds = 0.5f;

    private Image? _logo;
    private AudioSource? _sound;
    private float _elapsed;

    public void Set(Image logo, AudioSource sound)
    {
        _logo = logo;
        _sound = sound;
    }

    protected override void Start()
    {
        if (_sound is { Clip: not null })
        {
            _sound.Play();
        }

        Apply(0f);
    }

    protected override void Update()
    {
        if (_elapsed >= Seconds)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        Apply(Math.Min(1f, _elapsed / Seconds));
    }

    private void Apply(float t)
    {
        if (_logo is null)
        {
            return;
        }

        // Quadratic ease-out, fast first and slowing: t = 0.5 gives eased 0.75, so alpha 0.75 and
        // scale 0.9625; t = 1 gives 1 for both.
        float eased = 1f - ((1f - t) * (1f - t));
        _logo.Color = new Color(1f, 1f, 1f, eased);
        float scale = 0.85f + (0.15f * eased);
        _logo.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
