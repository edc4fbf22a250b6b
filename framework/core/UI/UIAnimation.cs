/*
 * Moves one property of an element from a start to an end value, frame by frame. The static
 * factories find or add the component for an element and property and fill in its values, but the
 * caller sets any extras and then calls Play. Play binds the part to be changed, settles the start
 * value and arms the run; Update then counts down the delay, advances the time and writes the
 * eased value through Apply. At the end Update loops, or stops, removes the tween if asked and
 * tells the listener.
 */
using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Morla.Core.UI;

/// <summary>
/// A tween of one property of a screen element over unscaled time, with easing, a start delay
/// and looping. Several may sit on one element, one per property; creating a second one of the
/// same property reuses the first.
/// </summary>
public sealed class UIAnimation : Component
{
    public enum Type
    {
        PositionX = 0,
        PositionY = 1,
        ScaleX = 2,
        ScaleY = 3,
        RotationZ = 4,
        Width = 5,
        Height = 6,
        Color = 7,
        Alpha = 8,
    }

    public enum LoopType
    {
        None = 0,
        Repeat = 1,
        Reverse = 2,
    }

    public enum Style
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        Custom = 3,
    }

    /// <summary>
    /// Tag shared by tweens of one element that are to be played or stopped together through the
    /// ById methods.
    /// </summary>
    public string? id;
    public Type type;
    public LoopType loopType;
    public Style style;
    public float duration = 1f;
    public float startDelay;
    /// <summary>
    /// Writes the start value within Play itself; otherwise the element keeps its present look
    /// until the first Update after the delay.
    /// </summary>
    public bool startOnFirstFrame;
    /// <summary>
    /// When set, Play overwrites the start value with what the element shows at that moment, so a
    /// start assigned by hand is lost.
    /// </summary>
    public bool useCurrentFrom;
    public bool playOnStart;
    /// <summary>
    /// Used only by Style.Custom, which runs linear without it. Its result is not clamped for
    /// numbers: a curve reaching 1.06 takes a tween from 0 to 1 up to 1.06.
    /// </summary>
    public AnimationCurve? animationCurve;
    public float elapsedTime;
    public float fromValue;
    public float toValue;
    public Dumbwaiter.Engine.Color fromColor = Dumbwaiter.Engine.Color.White;
    public Dumbwaiter.Engine.Color toColor = Dumbwaiter.Engine.Color.White;
    public bool isPlaying;
    /// <summary>
    /// The factories turn this on. A tween added straight to an element has it off, so it stays
    /// after its run and can be played again.
    /// </summary>
    public bool destroyOnFinish;
    /// <summary>
    /// Set by Remove together with the request to destroy the component; the lookups skip a tween
    /// marked so, and Play and Update ignore it.
    /// </summary>
    public bool isDestroyed;
    public RectTransform? rectT;
    public Graphic? graphic;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// True when this tween created the opacity group, which makes Remove destroy it; a group found
    /// on the element is left alone.
    /// </summary>
    public bool canvasGroupAdded;

    /// <summary>Called with the element when a run that does not loop ends.</summary>
    public Action<GameObject>? OnAnimationFinished;

    /// <summary>
    /// Seconds of delay still to pass in this run; zero or less means the run is under way.
    /// </summary>
    private float _delayLeft;

    public bool IsPlaying() => isPlaying;

    /// <summary>Binds the element's part and starts a run (after <see cref="startDelay"/>).</summary>
    public void Play()
    {
        if (isDestroyed)
        {
            return;
        }

        // Binding comes first because ReadCurrent and Apply use the bound rectangle or graphic
        // without a null check.
        if (!Bind())
        {
            return;
        }

        if (useCurrentFrom)
        {
            ReadCurrent();
        }

        if (startOnFirstFrame)
        {
            Apply(0f);
        }

        // Playing a running tween restarts it from zero, delay included; there is no resume after
        // Stop.
        elapsedTime = 0f;
        _delayLeft = startDelay > 0f ? startDelay : 0f;
        isPlaying = true;
    }

    /// <summary>Stops the run; the element keeps the value it has now.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>The eased progress at <paramref name="time"/> seconds into a run.</summary>
    public float Evaluate(float time)
    {
        // Capping at the duration makes a late frame land on the end: 0.27 s into a 0.25 s run
        // gives 1. A duration of zero or less gives 1 at once, so even the first frame shows the
        // end value.
        float t = duration > 0f ? MathF.Min(time, duration) / duration : 1f;
        // Halfway through (t = 0.5), EaseIn has covered 0.125 of the way, Linear 0.5 and EaseOut
        // 0.875.
        return style switch
        {
            Style.EaseIn => t * t * t,
            Style.EaseOut => 1f - ((1f - t) * (1f - t) * (1f - t)),
            Style.Custom => animationCurve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    /// <summary>
    /// Each factory without a start value reads it when Play is called, not here; the one with a
    /// start value uses exactly that. Neither starts the tween.
    /// </summary>
    public static UIAnimation PositionX(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.PositionX, to, duration);

    public static UIAnimation PositionX(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.PositionX, from, to, duration);

    public static UIAnimation PositionY(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.PositionY, to, duration);

    public static UIAnimation PositionY(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.PositionY, from, to, duration);

    public static UIAnimation ScaleX(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.ScaleX, to, duration);

    public static UIAnimation ScaleX(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.ScaleX, from, to, duration);

    public static UIAnimation ScaleY(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.ScaleY, to, duration);

    public static UIAnimation ScaleY(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.ScaleY, from, to, duration);

    /// <summary>
    /// Angles are blended as plain numbers without seeking the shorter turn: from 350 to 0 passes
    /// through 180.
    /// </summary>
    public static UIAnimation RotationZ(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.RotationZ, to, duration);

    public static UIAnimation RotationZ(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.RotationZ, from, to, duration);

    public static UIAnimation Width(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.Width, to, duration);

    public static UIAnimation Width(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.Width, from, to, duration);

    public static UIAnimation Height(RectTransform rectTransform, float to, float duration) => To(rectTransform.GameObject, Type.Height, to, duration);

    public static UIAnimation Height(RectTransform rectTransform, float from, float to, float duration) => FromTo(rectTransform.GameObject, Type.Height, from, to, duration);

    public static UIAnimation Alpha(GameObject element, float to, float duration) => To(element, Type.Alpha, to, duration);

    public static UIAnimation Alpha(GameObject element, float from, float to, float duration) => FromTo(element, Type.Alpha, from, to, duration);

    public static UIAnimation Color(Graphic graphic, Dumbwaiter.Engine.Color to, float duration)
    {
        UIAnimation animation = GetUIAnimation(graphic.GameObject, Type.Color, duration);
        animation.useCurrentFrom = true;
        animation.toColor = to;
        return animation;
    }

    public static UIAnimation Color(Graphic graphic, Dumbwaiter.Engine.Color from, Dumbwaiter.Engine.Color to, float duration)
    {
        UIAnimation animation = GetUIAnimation(graphic.GameObject, Type.Color, duration);
        animation.useCurrentFrom = false;
        animation.fromColor = from;
        animation.toColor = to;
        return animation;
    }

    /// <summary>The first live tween of <paramref name="type"/> on the element, or null.</summary>
    public static UIAnimation? GetAnimation(GameObject element, Type type)
    {
        foreach (UIAnimation animation in element.GetComponents<UIAnimation>())
        {
            // The flag is checked as well as the type, so a tween already removed is not handed
            // out for reuse.
            if (animation.type == type && !animation.isDestroyed)
            {
                return animation;
            }
        }

        return null;
    }

    public static List<UIAnimation> GetAnimationsById(GameObject element, string id)
    {
        var found = new List<UIAnimation>();
        foreach (UIAnimation animation in element.GetComponents<UIAnimation>())
        {
            if (!animation.isDestroyed && animation.id == id)
            {
                found.Add(animation);
            }
        }

        return found;
    }

    public static void PlayAllById(GameObject element, string id)
    {
        foreach (UIAnimation animation in GetAnimationsById(element, id))
        {
            animation.Play();
        }
    }

    /// <summary>
    /// Stopped tweens stay on the element at their present value, and their finish callbacks are
    /// not called.
    /// </summary>
    public static void StopAllById(GameObject element, string id)
    {
        foreach (UIAnimation animation in GetAnimationsById(element, id))
        {
            animation.Stop();
        }
    }

    /// <summary>Removes every tween of the element (and an opacity group one of them added).</summary>
    public static void DestroyAllAnimations(GameObject element)
    {
        // Running tweens are cut off where they are, without calling OnAnimationFinished; code
        // that waits for that callback must do its own finishing.
        foreach (UIAnimation animation in element.GetComponents<UIAnimation>())
        {
            animation.Remove();
        }
    }

    protected override void Start()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!isPlaying || isDestroyed)
        {
            return;
        }

        // Unscaled time keeps tweens running while the game's time scale is zero.
        float delta = Time.UnscaledDeltaTime;
        // With a delay of 0.1 s and frames of 0.06 s, the first frame leaves 0.04 and the second
        // ends the delay; the 0.02 left over is dropped rather than counted into the run.
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f)
            {
                return;
            }

            // The run starts where the delay ended; its first frame applies the start.
            delta = 0f;
        }

        elapsedTime += delta;
        // Applied before the end check, so the end value is written before a loop restarts or the
        // callback runs.
        Apply(elapsedTime);
        if (elapsedTime < duration)
        {
            return;
        }

        switch (loopType)
        {
            case LoopType.Repeat:
                elapsedTime = 0f;
                if (useCurrentFrom)
                {
                    ReadCurrent();
                }

                RestartShown();
                break;
            case LoopType.Reverse:
                // A later Play must keep the swapped ends instead of reading a new start. A tween
                // from 0 to 10 goes back from 10 to 0, then forward again, each leg with the same
                // easing.
                useCurrentFrom = false;
                (fromValue, toValue) = (toValue, fromValue);
                (fromColor, toColor) = (toColor, fromColor);
                elapsedTime = 0f;
                RestartShown();
                break;
            default:
                isPlaying = false;
                // Removal comes before the callback, so a callback that asks for a tween of the
                // same property gets another component, not this finished one.
                if (destroyOnFinish)
                {
                    Remove();
                }

                OnAnimationFinished?.Invoke(GameObject);
                break;
        }
    }

    // A run played again starts as a played one does: on its first frame when asked to.
    private void RestartShown()
    {
        if (startOnFirstFrame)
        {
            Apply(0f);
        }
    }

    /// <summary>
    /// A reused tween gets a new duration, but keeps its earlier style, curve, delay, loop type and
    /// finish callback, so callers set those that matter to them. If it was running, it stays
    /// running until Play restarts it.
    /// </summary>
    private static UIAnimation GetUIAnimation(GameObject element, Type type, float duration)
    {
        UIAnimation animation = GetAnimation(element, type) ?? AddTween(element, type);
        animation.duration = duration;
        animation.destroyOnFinish = true;
        return animation;
    }

    private static UIAnimation AddTween(GameObject element, Type type)
    {
        UIAnimation animation = element.AddComponent<UIAnimation>();
        animation.type = type;
        return animation;
    }

    private static UIAnimation To(GameObject element, Type type, float to, float duration)
    {
        UIAnimation animation = GetUIAnimation(element, type, duration);
        animation.useCurrentFrom = true;
        animation.toValue = to;
        return animation;
    }

    private static UIAnimation FromTo(GameObject element, Type type, float from, float to, float duration)
    {
        UIAnimation animation = GetUIAnimation(element, type, duration);
        animation.useCurrentFrom = false;
        animation.fromValue = from;
        animation.toValue = to;
        return animation;
    }

    /// <summary>
    /// Runs once per tween; later calls return at the flag. It never calls OnAnimationFinished
    /// itself.
    /// </summary>
    private void Remove()
    {
        if (isDestroyed)
        {
            return;
        }

        isPlaying = false;
        isDestroyed = true;
        // The opacity goes with the group, so an element that had none before the tween does not
        // keep the tween's last alpha.
        if (canvasGroupAdded && canvasGroup is not null)
        {
            GameObject.Destroy(canvasGroup);
            canvasGroup = null;
            canvasGroupAdded = false;
        }

        GameObject.Destroy(this);
    }

    /// <summary>
    /// Finds the part this type writes to; false, after a warning, means the run cannot start. A
    /// part already assigned is kept.
    /// </summary>
    private bool Bind()
    {
        switch (type)
        {
            case Type.Color:
                graphic ??= GetComponent<Graphic>();
                return graphic is not null || CannotPlay("Graphic");
            case Type.Alpha:
                // The group may have been destroyed since the last run, so a dead one is looked up
                // again and not reused.
                if (canvasGroup is null || !canvasGroup.IsAlive)
                {
                    canvasGroup = GetComponent<CanvasGroup>();
                    if (canvasGroup is null)
                    {
                        canvasGroup = GameObject.AddComponent<CanvasGroup>();
                        // A group added only for fading lets touches through while it exists;
                        // elements that must take taps need their own group beforehand.
                        canvasGroup.BlocksRaycasts = false;
                        canvasGroupAdded = true;
                    }
                }

                return canvasGroup is not null || CannotPlay("CanvasGroup");
            // Scale and rotation are written to the Transform, so no rectangle is needed.
            case Type.ScaleX:
            case Type.ScaleY:
            case Type.RotationZ:
                return true;
            default:
                rectT ??= RectTransform;
                return rectT is not null || CannotPlay("RectTransform");
        }
    }

    /// <summary>
    /// Returns false so that Bind can warn and fail in one expression.
    /// </summary>
    private bool CannotPlay(string part)
    {
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[UIAnimation] Cannot play {0} animation on GameObject {1}: There is no {2} component.", type, GameObject.Name, part));
        return false;
    }

    /// <summary>
    /// Takes the start from the element; only the field matching the type changes. Call it after
    /// Bind.
    /// </summary>
    private void ReadCurrent()
    {
        switch (type)
        {
            case Type.PositionX:
                fromValue = rectT!.AnchoredPosition.X;
                break;
            case Type.PositionY:
                fromValue = rectT!.AnchoredPosition.Y;
                break;
            case Type.ScaleX:
                fromValue = Transform.LocalScale.X;
                break;
            case Type.ScaleY:
                fromValue = Transform.LocalScale.Y;
                break;
            case Type.RotationZ:
                fromValue = Transform.LocalEulerAngles.Z;
                break;
            case Type.Width:
                fromValue = rectT!.SizeDelta.X;
                break;
            case Type.Height:
                fromValue = rectT!.SizeDelta.Y;
                break;
            case Type.Color:
                fromColor = graphic!.Color;
                break;
            case Type.Alpha:
                fromValue = canvasGroup?.Alpha ?? 1f;
                break;
        }
    }

    /// <summary>
    /// Writes the value for a time in the run. Only the tweened axis is replaced, so tweens of X
    /// and Y can run side by side on one element.
    /// </summary>
    private void Apply(float time)
    {
        float eased = Evaluate(time);
        float value = fromValue + ((toValue - fromValue) * eased);
        switch (type)
        {
            case Type.PositionX:
                rectT!.AnchoredPosition = rectT.AnchoredPosition with { X = value };
                break;
            case Type.PositionY:
                rectT!.AnchoredPosition = rectT.AnchoredPosition with { Y = value };
                break;
            case Type.ScaleX:
                Transform.LocalScale = Transform.LocalScale with { X = value };
                break;
            case Type.ScaleY:
                Transform.LocalScale = Transform.LocalScale with { Y = value };
                break;
            case Type.RotationZ:
                Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = value };
                break;
            case Type.Width:
                rectT!.SizeDelta = rectT.SizeDelta with { X = value };
                break;
            case Type.Height:
                rectT!.SizeDelta = rectT.SizeDelta with { Y = value };
                break;
            case Type.Color:
                // Color progress is clamped, unlike that of numbers, so an overshooting curve
                // holds at the end color.
                graphic!.Color = Dumbwaiter.Engine.Color.Lerp(fromColor, toColor, Math.Clamp(eased, 0f, 1f));
                break;
            case Type.Alpha:
                // The group can be destroyed during a run; the tween then warns and skips the
                // write, while its time runs on to a normal finish.
                if (canvasGroup is null || !canvasGroup.IsAlive)
                {
                    Debug.LogWarning("Canvas Group Null: " + GameObject.Name);
                    break;
                }

                canvasGroup.Alpha = value;
                break;
        }
    }
}
