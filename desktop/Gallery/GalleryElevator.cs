using Dumbwaiter.Engine;

namespace Dumbwaiter.Desktop.Gallery;

/// <summary>Moves the cabin up and down the shaft, pausing at the floors.</summary>
internal sealed class GalleryElevator : Component
{
    private float _time;

    protected override void Update()
    {
        if (RectTransform is not { } rect)
        {
            return;
        }

        _time += Time.DeltaTime;
        float phase = (_time / 8f) % 1f;
        float t = phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
        float eased = t * t * (3f - (2f * t));
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = 960f - (eased * 500f) };
    }
}
