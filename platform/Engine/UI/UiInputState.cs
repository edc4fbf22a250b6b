using System.Numerics;
using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Engine.UI;

/// <summary>
/// One game's pointer input on its canvases: hit-testing finds the topmost active raycast target at a
/// point (canvas pixels, y up); a tap goes to the first click handler at or above it.
/// </summary>
public sealed class UiInputState
{
    private readonly List<Graphic> _candidates = new();
    private readonly EngineContext _context;

    internal UiInputState(EngineContext context)
    {
        _context = context;
    }

    /// <summary>Raised for every tap that reached a click handler (handler object name).</summary>
    public event Action<GameObject>? Tapped;

    /// <summary>The topmost graphic that catches taps at <paramref name="point"/>, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        IReadOnlyList<Canvas> canvases = _context.Canvases.Sorted;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            Graphic? hit = RaycastTree(canvas.Transform, point, blocked: false);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>When the player last tapped (<see cref="Time.RealtimeSinceStartup"/>), anywhere; −∞ before the first tap.</summary>
    public double LastTapTime { get; private set; } = double.NegativeInfinity;

    /// <summary>Taps at <paramref name="point"/>; true when a handler took it.</summary>
    public bool Tap(Vector2 point)
    {
        LastTapTime = _context.Time.RealtimeSinceStartup;
        Graphic? hit = Raycast(point);
        if (hit is null)
        {
            return false;
        }

        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.GameObject.Components)
            {
                if (component is IPointerClickHandler handler && component.IsActiveAndEnabled)
                {
                    if (component is Button button && !button.IsInteractable)
                    {
                        return false;
                    }

                    handler.OnPointerClick();
                    Tapped?.Invoke(t.GameObject);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Taps the centre of the active button named <paramref name="name"/>; false when it is
    /// missing, covered by something else, or not interactable.</summary>
    public bool TapButton(string name)
    {
        Button? button = FindButton(name);
        return button is not null && TapExactly(button);
    }

    // Taps the button's centre only if the tap would reach this very button.
    private bool TapExactly(Button button)
    {
        if (button.RectTransform is null || !button.IsInteractable)
        {
            return false;
        }

        Vector2 centre = button.RectTransform.WorldRect.Center;
        Graphic? hit = Raycast(centre);
        if (hit is null || !hit.Transform.IsChildOf(button.Transform))
        {
            return false;
        }

        // The nearest handler above the hit must be this button, not one of its children.
        return ResolveHandler(hit) == button && Tap(centre);
    }

    /// <summary>The first live, active button whose object is named <paramref name="name"/>.</summary>
    public Button? FindButton(string name)
    {
        foreach (GameObject go in _context.World.AllObjects(includeInactive: false))
        {
            if (go.Name == name && go.ActiveInHierarchy)
            {
                Button? button = go.GetComponent<Button>();
                if (button is not null && button.Enabled)
                {
                    return button;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The back key: presses the close button of the topmost dialog, a button named "…Close" or
    /// "…CloseButton". Nothing happens when the topmost such button is covered (the dialog on
    /// top, e.g. a confirmation, does not allow going back) or when no dialog is open.
    /// </summary>
    public bool Back()
    {
        // The dialog stack knows which dialog is on top; it answers null when it has none open.
        if (UiInput.DialogBack?.Invoke() is bool handled)
        {
            return handled;
        }

        IReadOnlyList<Canvas> canvases = _context.Canvases.Sorted;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            Button? close = LastCloseButton(canvas.Transform);
            if (close is not null)
            {
                return TapExactly(close);
            }
        }

        return false;
    }

    /// <summary>The last active close button ("…Close" / "…CloseButton") under <paramref name="root"/>.</summary>
    public static Button? FindCloseButton(Transform root) => LastCloseButton(root);

    /// <summary>True when an active canvas at or above <paramref name="order"/> is on screen.</summary>
    public bool IsCanvasShownFrom(int order)
    {
        IReadOnlyList<Canvas> canvases = _context.Canvases.Sorted;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = canvases[c];
            if (canvas.SortingOrder < order)
            {
                return false;
            }

            if (canvas.IsActiveAndEnabled && canvas.IsRoot)
            {
                return true;
            }
        }

        return false;
    }

    private static Button? LastCloseButton(Transform node)
    {
        GameObject go = node.GameObject;
        if (!go.ActiveSelf || !go.IsAlive)
        {
            return null;
        }

        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            Button? found = LastCloseButton(node.GetChild(i));
            if (found is not null)
            {
                return found;
            }
        }

        Button? button = go.GetComponent<Button>();
        bool named = go.Name.EndsWith("Close", StringComparison.Ordinal) || go.Name.EndsWith("CloseButton", StringComparison.Ordinal);
        return named && button is not null && button.IsInteractable ? button : null;
    }

    /// <summary>Drags from <paramref name="point"/> by <paramref name="delta"/>: the first drag handler above the hit follows.</summary>
    public bool Drag(Vector2 point, Vector2 delta)
    {
        IDragHandler? handler = FindAbove<IDragHandler>(point);
        handler?.OnDrag(delta);
        return handler is not null;
    }

    /// <summary>Mouse wheel at <paramref name="point"/> (positive = up).</summary>
    public bool Scroll(Vector2 point, float wheel)
    {
        ScrollRect? scroll = FindAbove<ScrollRect>(point);
        scroll?.ScrollBy(new Vector2(0f, -wheel * scroll.WheelStep));
        return scroll is not null;
    }

    private T? FindAbove<T>(Vector2 point)
        where T : class
    {
        Graphic? hit = Raycast(point);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.GameObject.Components)
            {
                if (component is T match && component.IsActiveAndEnabled)
                {
                    return match;
                }
            }
        }

        return null;
    }

    private static Component? ResolveHandler(Graphic hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (Component component in t.GameObject.Components)
            {
                if (component is IPointerClickHandler && component.IsActiveAndEnabled)
                {
                    return component;
                }
            }
        }

        return null;
    }

    // Walks children last-first (the last drawn is on top); null when nothing here takes the tap.
    private Graphic? RaycastTree(Transform node, Vector2 point, bool blocked)
    {
        GameObject go = node.GameObject;
        if (!go.ActiveSelf || !go.IsAlive)
        {
            return null;
        }

        CanvasGroup? group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled && !group.BlocksRaycasts)
        {
            blocked = true;
        }

        RectMask? mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled && node is RectTransform maskRect && !maskRect.WorldRect.Contains(point))
        {
            return null;
        }

        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            Graphic? hit = RaycastTree(node.GetChild(i), point, blocked);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (blocked || node is not RectTransform rect)
        {
            return null;
        }

        _candidates.Clear();
        foreach (Component component in go.Components)
        {
            if (component is Graphic graphic && graphic.Enabled && graphic.RaycastTarget && !graphic.IsDestroyed)
            {
                return rect.WorldRect.Contains(point) ? graphic : null;
            }
        }

        return null;
    }
}
