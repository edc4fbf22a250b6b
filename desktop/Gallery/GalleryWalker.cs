/*
 * Paces a figure along X, alternating between walking and a pause for work. Start aims at ToX and
 * plays the walk clip; Update then either counts _wait down or steps towards _target. Without a
 * Figure or a RectTransform, nothing moves.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;

namespace Dumbwaiter.Desktop.Gallery;

/// <summary>Walks a figure between two points, turning around at each end and working a moment there.</summary>
internal sealed class GalleryWalker : Component
{
    private const float Speed = 90f;
    private const float WorkSeconds = 1.6f;

    private Figure? _figure;
    private float _target;
    private float _wait;

    public float FromX { get; set; }

    public float ToX { get; set; }

    public string WalkClip { get; set; } = "Run_01";

    public string WorkClip { get; set; } = "Idle_02";

    protected override void Start()
    {
        _figure = GetComponent<Figure>();
        _target = ToX;
        _figure?.Play(WalkClip);
    }

    protected override void Update()
    {
        if (_figure is null || RectTransform is not { } rect)
        {
            return;
        }

        if (_wait > 0f)
        {
            _wait -= Time.DeltaTime;
            // The turn waits for the pause to end, so the figure works facing the way it came in.
            if (_wait <= 0f)
            {
                _figure.TurnAround();
                _figure.Play(WalkClip);
            }

            return;
        }

        Vector2 p = rect.AnchoredPosition;
        float step = Speed * Time.DeltaTime * MathF.Sign(_target - p.X);
        // Snaps to the end when the rest is no longer than one step, which prevents overshooting:
        // at 60 frames a second a step is 1.5, so 1 unit left counts as arrival.
        if (MathF.Abs(_target - p.X) <= MathF.Abs(step))
        {
            rect.AnchoredPosition = p with { X = _target };
            _target = _target == ToX ? FromX : ToX;
            _wait = WorkSeconds;
            _figure.Play(WorkClip);
            return;
        }

        rect.AnchoredPosition = p with { X = p.X + step };
    }
}
