namespace Dumbwaiter.Engine.UI;

/// <summary>A list of listeners, called in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (Action listener in _listeners.ToArray())
        {
            listener();
        }
    }
}

/// <summary>Implemented by components that react to a tap on their object or its children.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

/// <summary>A tappable control; taps reach it through hit-testing of its own or its children's graphics.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while not interactable.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Colour multiplied into the target while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);

    /// <summary>Last frame this button was pressed; the renderer shows a short press.</summary>
    public int PressedFrame { get; private set; } = -100;

    /// <summary>True when this and every canvas group above allow interaction.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                CanvasGroup? group = t.GameObject.GetComponent<CanvasGroup>();
                if (group is not null && group.Enabled && !group.Interactable)
                {
                    return false;
                }

                if (group is not null && group.IgnoreParentGroups)
                {
                    break;
                }
            }

            return true;
        }
    }

    public void OnPointerClick()
    {
        if (!IsInteractable)
        {
            return;
        }

        PressedFrame = Time.FrameCount;
        OnClick.Invoke();
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
}
