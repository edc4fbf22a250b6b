/*
 * Shows queued messages one after another on a single reused bar. ShowMessage enqueues and starts
 * ShowNext only when nothing is showing; ShowNext raises the show parameter and schedules Hide,
 * and Hide lowers it, waits, then calls ShowNext again until the queue is empty. The isShowing
 * flag keeps that chain single. Meanwhile the animator's event drives Animate, which turns the
 * parameter's weight into opacity and position.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;

namespace Morla.Core.UI;

/// <summary>
/// A queue of short messages shown one at a time near the bottom of the screen: each slides in,
/// stays its time, slides out, and a second later the next one comes.
/// </summary>
public sealed class MorlaToast : Component
{
    public const string TemplateName = "MorlaToast";
    public const string ShowParameter = "show";

    /// <summary>
    /// Must outlast the 0.3 s transition set in Build, because the children are deactivated when it
    /// ends and a longer slide would be cut off.
    /// </summary>
    private const float OutSeconds = 1f;
    private const float SlideDistance = 60f;

    private static readonly ContextLocal<MorlaToast?> s_instance = new();

    public static MorlaToast? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public RectTransform? backgroundTransform;
    public RectTransform? messageTransform;
    public Text? textContainer;
    public Animator? animator;
    public bool isShowing;
    public Queue<AToast> queue = new();

    private CanvasGroup? _group;
    /// <summary>
    /// Position of the fully shown bar; Animate offsets from this fixed point, so the slide never
    /// accumulates.
    /// </summary>
    private Vector2 _restPosition;

    /// <summary>The toast layer's template: a screen overlay with a rounded bar and a text.</summary>
    public static Prefab Template { get; } = new(TemplateName, Build);

    /// <summary>The text on screen now, or null while no toast shows.</summary>
    public string? CurrentMessage => isShowing ? textContainer?.Content : null;

    /// <summary>
    /// While a toast is up the message only waits its turn, first in, first out. The time counts
    /// from the start of the slide-in, not its end.
    /// </summary>
    public void ShowMessage(string msg, float time)
    {
        queue.Enqueue(new AToast(msg, time));
        if (!isShowing)
        {
            ShowNext();
        }
    }

    public void TestMessage(string msg) => ShowMessage(msg, 3f);

    protected override void Awake()
    {
        instance = this;
        SetChildrenActive(false);
        if (animator is not null)
        {
            animator.Animated += Animate;
        }
    }

    protected override void OnDestroy()
    {
        // Another toast may have taken the slot since, so only the current holder clears it.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void Build(GameObject root)
    {
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>().SortingOrder = CanvasLayers.FrameworkDialogs + 50;

        var background = new GameObject("ToastBackground", root.Transform, rect: true);
        background.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(620f, 96f), new Vector2(0f, 180f));
        Image bar = background.AddComponent<Image>();
        bar.Sprite = new Sprite("neutral", 96f, 96f) { Border = new Vector4(32f, 32f, 32f, 32f) };
        bar.Type = ImageType.Sliced;
        bar.Color = new Color(0.1f, 0.07f, 0.05f, 0.88f);
        bar.RaycastTarget = false;
        CanvasGroup group = background.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var message = new GameObject("ToastMessage", background.Transform, rect: true);
        message.RectTransform!.Stretch(24f, 8f, 24f, 8f);
        Text text = message.AddComponent<Text>();
        text.FontSize = 30f;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichRendering = true;

        Animator animator = root.AddComponent<Animator>();
        animator.TransitionSeconds = 0.3f;

        MorlaToast toast = root.AddComponent<MorlaToast>();
        toast.backgroundTransform = background.RectTransform;
        toast.messageTransform = message.RectTransform;
        toast.textContainer = text;
        toast.animator = animator;
        // The fade group and rest position are private and assigned only here; without them a
        // toast would not fade and would slide relative to (0, 0).
        toast._group = group;
        toast._restPosition = background.RectTransform.AnchoredPosition;
    }

    private void ShowNext()
    {
        if (!queue.TryDequeue(out AToast? toast))
        {
            return;
        }

        if (textContainer is not null)
        {
            textContainer.Content = toast.msg;
        }

        SetChildrenActive(true);
        animator?.SetBool(ShowParameter, true);
        Timer.Schedule(this, toast.time, Hide);
        isShowing = true;
    }

    private void Hide()
    {
        animator?.SetBool(ShowParameter, false);
        Timer.Schedule(this, OutSeconds, () =>
        {
            SetChildrenActive(false);
            // Cleared before ShowNext, which sets it again if a message waits; on an empty queue
            // it stays false, so the next ShowMessage restarts the chain.
            isShowing = false;
            ShowNext();
        });
    }

    private void Animate(Animator source)
    {
        float weight = source.GetWeight(ShowParameter);
        if (_group is not null)
        {
            _group.Alpha = weight;
        }

        if (backgroundTransform is not null)
        {
            // Weight 1 is the rest position and weight 0 lies 60 units below: from a rest y of
            // 180, weight 0.5 gives 150.
            backgroundTransform.AnchoredPosition = _restPosition - new Vector2(0f, (1f - weight) * SlideDistance);
        }
    }

    private void SetChildrenActive(bool value)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(value);
        }
    }
}
