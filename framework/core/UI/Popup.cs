using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;

namespace Morla.Core.UI;

/// <summary>
/// A dialog that fades and scales in and out and reports how it was closed. Every dialog of
/// the app is one: those showing or shown form one stack, which is what "a dialog is open"
/// means everywhere (the game's popup flag, the ad timer, the back key).
/// </summary>
public class Popup : UIElementBase
{
    public enum State
    {
        Shown = 0,
        Hidden = 1,
        Showing = 2,
        Hidding = 3,
    }

    // Each game has its own dialog stack.
    private static readonly ContextLocal<List<Popup>> s_open = new(static () => new List<Popup>());

    public bool canAndroidBackClose = true;

    /// <summary>What the back key does on this dialog when it is on top; closing it when not set.</summary>
    public Action? backAction;
    public float animDuration = 0.25f;

    /// <summary>Scale of the container over the show, 0..1 in time; it may overshoot.</summary>
    public AnimationCurve? animCurve = DefaultCurve();

    /// <summary>The part that scales; the popup's own rectangle when not set.</summary>
    public RectTransform? animContainer;

    public bool isInitialized;
    public State state = State.Hidden;
    public PopupClosed? callback;

    static Popup()
    {
        UiInput.DialogBack = HandleBack;
    }

    public bool CanAndroidBackClose => canAndroidBackClose;

    /// <summary>Dialogs showing or shown, the last opened last.</summary>
    public static IReadOnlyList<Popup> OpenPopups
    {
        get
        {
            Prune();
            return s_open.Value;
        }
    }

    /// <summary>True while any dialog is showing or shown.</summary>
    public static bool AnyOpen => OpenPopups.Count > 0;

    /// <summary>The dialog opened last that is still open.</summary>
    public static Popup? Top => OpenPopups.Count > 0 ? s_open.Value[^1] : null;

    /// <summary>A quick grow with a small overshoot, as dialogs do.</summary>
    public static AnimationCurve DefaultCurve() =>
        new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.06f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Hidden and see-through, ready to show.</summary>
    public virtual void Initialize()
    {
        GameObject.SetActive(false);
        CG.Alpha = 0f;
        state = State.Hidden;
        isInitialized = true;
    }

    public bool Show() => Show(null, null);

    /// <summary>Shows the dialog; false (keeping <paramref name="closed"/>) when it is not hidden.</summary>
    public bool Show(object[]? inData, PopupClosed? closed)
    {
        callback = closed;
        if (!isInitialized)
        {
            Initialize();
        }

        if (state != State.Hidden)
        {
            return false;
        }

        state = State.Showing;
        GameObject.SetActive(true);
        CG.BlocksRaycasts = true;
        List<Popup> open = s_open.Value;
        open.Remove(this);
        open.Add(this);

        UIAnimation fade = UIAnimation.Alpha(GameObject, 0f, 1f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.Play();

        RectTransform? container = animContainer ?? RectT;
        if (container is not null)
        {
            UIAnimation scaleX = UIAnimation.ScaleX(container, 0f, 1f, animDuration);
            UIAnimation scaleY = UIAnimation.ScaleY(container, 0f, 1f, animDuration);
            foreach (UIAnimation scale in new[] { scaleX, scaleY })
            {
                scale.style = UIAnimation.Style.Custom;
                scale.animationCurve = animCurve;
                scale.startOnFirstFrame = true;
                scale.Play();
            }

            scaleY.OnAnimationFinished = _ => Showed();
        }
        else
        {
            fade.OnAnimationFinished = _ => Showed();
        }

        OnShowing(inData);
        return true;
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>Fades the dialog out; the callback hears (cancelled, outData) once it is hidden.</summary>
    public void Hide(bool cancelled, object[]? outData)
    {
        if (state is State.Hidden or State.Hidding)
        {
            return;
        }

        if (state == State.Showing)
        {
            UIAnimation.DestroyAllAnimations(GameObject);
            if (animContainer is not null && animContainer.GameObject != GameObject)
            {
                UIAnimation.DestroyAllAnimations(animContainer.GameObject);
            }

            CG.Alpha = 1f;
        }

        state = State.Hidding;
        s_open.Value.Remove(this);

        // A dialog on its way out takes no more taps.
        CG.BlocksRaycasts = false;
        UIAnimation fade = UIAnimation.Alpha(GameObject, 1f, 0f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.OnAnimationFinished = _ => Hidden(cancelled, outData);
        fade.Play();
    }

    /// <summary>Finishes a running hide at once, as if its fade had ended.</summary>
    public void CompleteHide()
    {
        if (state != State.Hidding)
        {
            return;
        }

        UIAnimation? fade = UIAnimation.GetAnimation(GameObject, UIAnimation.Type.Alpha);
        if (fade is not null)
        {
            fade.OnAnimationFinished = null;
            UIAnimation.DestroyAllAnimations(GameObject);
        }

        CG.Alpha = 0f;
        Hidden(false, null);
    }

    protected virtual void OnShowing(object[]? inData)
    {
    }

    protected virtual void OnHiding() => GameObject.Destroy(GameObject);

    protected override void OnDisable()
    {
        // Switched off from outside: it is no longer open.
        if (state is State.Shown or State.Showing)
        {
            state = State.Hidden;
            s_open.Value.Remove(this);
        }
    }

    protected override void OnDestroy() => s_open.Value.Remove(this);

    private static void Prune()
    {
        List<Popup> open = s_open.Value;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            Popup popup = open[i];
            if (!popup.IsAlive || !popup.GameObject.ActiveInHierarchy || popup.state is State.Hidden or State.Hidding)
            {
                open.RemoveAt(i);
            }
        }
    }

    // The back key closes the top dialog through its own close button, so the screen's own
    // closing runs; a dialog that allows no way back swallows the key.
    private static bool? HandleBack()
    {
        Popup? top = ShownOnTop();
        if (top is null || UiInput.IsCanvasShownFrom(CanvasLayers.Ads))
        {
            return null;
        }

        if (!top.CanAndroidBackClose)
        {
            return false;
        }

        if (top.backAction is { } back)
        {
            back();
            return true;
        }

        Button? close = UiInput.FindCloseButton(top.Transform);
        if (close is not null)
        {
            close.OnPointerClick();
            return true;
        }

        top.Hide(true);
        return true;
    }

    /// <summary>
    /// The open dialog the player sees on top: the one on the highest canvas layer, the last opened
    /// among equals. A prompt of the framework opened before a game screen still covers it.
    /// </summary>
    public static Popup? ShownOnTop()
    {
        Popup? top = null;
        int topOrder = int.MinValue;
        IReadOnlyList<Popup> open = OpenPopups;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            int order = open[i].GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
            if (order > topOrder)
            {
                top = open[i];
                topOrder = order;
            }
        }

        return top;
    }

    private void Showed()
    {
        if (state == State.Showing)
        {
            state = State.Shown;
        }
    }

    private void Hidden(bool cancelled, object[]? outData)
    {
        state = State.Hidden;
        GameObject.SetActive(false);
        callback?.Invoke(cancelled, outData);
        OnHiding();
    }
}
