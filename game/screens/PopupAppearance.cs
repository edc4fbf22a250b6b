using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// How a popup appears: every time its object is shown it pops in from a little smaller and,
/// with a <see cref="lifetime"/>, fades out and hides itself again (a warning).
/// </summary>
public sealed class PopupAppearance : Component
{
    public float popTime = 0.18f;
    public float startScale = 0.85f;

    /// <summary>Seconds the popup stays before fading; 0 keeps it until it is hidden.</summary>
    public float lifetime;

    public float fadeTime = 0.35f;
    public CanvasGroup? group;

    /// <summary>Seconds since the popup last appeared.</summary>
    public float Elapsed { get; private set; }

    protected override void OnEnable()
    {
        Elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        Apply();
        if (lifetime > 0f && Elapsed >= lifetime + fadeTime)
        {
            GameObject.SetActive(false);
        }
    }

    private void Apply()
    {
        float t = popTime > 0f ? MathF.Min(Elapsed / popTime, 1f) : 1f;

        // Ease out with a small overshoot, as popups do.
        float eased = 1f + (2.2f * MathF.Pow(t - 1f, 3)) + (1.2f * MathF.Pow(t - 1f, 2));
        float scale = startScale + ((1f - startScale) * eased);
        Vector3 wanted = new(scale, scale, 1f);
        if (Transform.LocalScale != wanted)
        {
            Transform.LocalScale = wanted;
        }

        if (group is not null)
        {
            float alpha = lifetime > 0f && Elapsed > lifetime ? 1f - MathF.Min((Elapsed - lifetime) / fadeTime, 1f) : 1f;
            group.Alpha = alpha;
        }
    }
}
