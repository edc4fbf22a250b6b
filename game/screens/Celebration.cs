using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// A moment of celebration for a milestone (a new floor, a cleared barrier): a flash of light and
/// a burst of stars and coins flying out and falling away, with the floor-opening sound.
/// </summary>
/// <remarks>The pieces are made once in the scene, hidden, and reused; a burst allocates nothing.</remarks>
public sealed class Celebration : Singleton<Celebration>
{
    public const float Duration = 1.2f;

    // Set in the scene.
    public Image flash = null!;
    public Image[] pieces = [];
    public float distance = 220f;

    private Vector2[] _directions = [];
    private float _time = Duration;

    /// <summary>True while a burst is on screen.</summary>
    public bool Playing => _time < Duration;

    /// <summary>Bursts at <paramref name="position"/> (world) and plays the floor-opening sound.</summary>
    public void Burst(Vector3 position)
    {
        if (_directions.Length != pieces.Length)
        {
            _directions = new Vector2[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                // Evenly round, every other piece a little shorter, so the burst is not a ring.
                float angle = (i + 0.5f) / pieces.Length * MathF.Tau;
                float reach = i % 2 == 0 ? 1f : 0.7f;
                _directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            }
        }

        Transform.Position = position;
        _time = 0f;
        SetShown(true);
        Apply(0f);
        SoundManager.Instance.Play(SoundManager.OpenFloor);
    }

    protected override void Update()
    {
        if (!Playing)
        {
            return;
        }

        _time += Time.UnscaledDeltaTime;
        if (!Playing)
        {
            SetShown(false);
            return;
        }

        Apply(_time / Duration);
    }

    private void Apply(float t)
    {
        // Out fast, then slow, then falling a little as they fade.
        float outward = 1f - ((1f - t) * (1f - t));
        float fall = 120f * t * t;
        float alpha = t < 0.6f ? 1f : 1f - ((t - 0.6f) / 0.4f);
        for (int i = 0; i < pieces.Length; i++)
        {
            Vector2 d = _directions[i] * (distance * outward);
            Transform piece = pieces[i].Transform;
            piece.LocalPosition = new Vector3(d.X, d.Y - fall, 0f);
            piece.LocalEulerAngles = new Vector3(0f, 0f, 360f * t * (i % 2 == 0 ? 1f : -1f));
            pieces[i].Color = new Color(1f, 1f, 1f, alpha);
        }

        float glow = 0.4f + (1.4f * outward);
        flash.Transform.LocalScale = new Vector3(glow, glow, 1f);
        flash.Color = new Color(1f, 0.92f, 0.55f, 0.8f * (1f - t));
    }

    private void SetShown(bool shown)
    {
        if (flash.Enabled == shown)
        {
            return;
        }

        flash.Enabled = shown;
        foreach (Image piece in pieces)
        {
            piece.Enabled = shown;
        }
    }
}
