/*
 * Tests the UI kit on a headless host: tweens, popups and their stack, toasts, the touch blocker,
 * the fitted screen area and a few small components. A test creates its host first, builds objects
 * through Element or NewPopup, and then moves time on by stepping frames. Where a value depends on
 * time, the test fixes the frame length with FixedDelta, so a frame count converts straight into
 * seconds. Log output is checked through Debug.Lines.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core.UI;

namespace Framework.Tests;

public sealed class UIKitTests
{
    /// <summary>
    /// Half time is 0.5 of the way. The expected ease-in value is 0.5 cubed, 0.125, and ease-out
    /// mirrors it as 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(UIAnimation.Style.Linear, 0.5f)]
    [InlineData(UIAnimation.Style.EaseIn, 0.125f)]
    [InlineData(UIAnimation.Style.EaseOut, 0.875f)]
    public void ATweenAtHalfTimeIsEasedByItsStyle(UIAnimation.Style style, float expected)
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.1f });
        RectTransform rect = Element("Box");
        UIAnimation tween = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        tween.style = style;
        tween.Play();
        // Five frames of 0.1 s are half of the one-second tween, so ease-in over 0 to 100 must
        // stand at 12.5.
        host.Step(5);

        Assert.Equal(expected * 100f, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ATweenOfNoDurationLandsOnItsEndValueOnTheFirstFrameAndIsRemoved()
    {
        using var host = new HeadlessHost();
        RectTransform rect = Element("Box");
        GameObject? finished = null;
        UIAnimation tween = UIAnimation.Width(rect, 10f, 300f, 0f);
        tween.OnAnimationFinished = go => finished = go;
        tween.Play();
        host.Step();

        Assert.Equal(300f, rect.SizeDelta.X);
        Assert.Same(rect.GameObject, finished);
        // The value and the callback come on the first frame, but the component is looked for
        // after one more, which gives its removal time to happen.
        host.Step();
        Assert.Empty(rect.GameObject.GetComponents<UIAnimation>());
    }

    [Fact]
    public void ASecondTweenOfTheSameKindReusesTheFirstAndAnotherKindAddsOne()
    {
        using var host = new HeadlessHost();
        RectTransform rect = Element("Box");
        // This overload takes an end value and a duration. The next call also gives a start value,
        // and must overwrite the settings of the same component instead of adding another.
        UIAnimation first = UIAnimation.ScaleX(rect, 2f, 1f);
        UIAnimation again = UIAnimation.ScaleX(rect, 0f, 3f, 0.5f);
        UIAnimation other = UIAnimation.ScaleY(rect, 2f, 1f);

        Assert.Same(first, again);
        // The reused tween must hold the later call's numbers, with useCurrentFrom off because a
        // start value was given.
        Assert.Equal((false, 0f, 3f, 0.5f), (again.useCurrentFrom, again.fromValue, again.toValue, again.duration));
        Assert.NotSame(first, other);
        Assert.Equal(2, rect.GameObject.GetComponents<UIAnimation>().Length);
    }

    [Fact]
    public void LoopsRepeatOrSwingBackAndForth()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.25f });
        RectTransform repeat = Element("Repeat");
        RectTransform reverse = Element("Reverse");
        UIAnimation a = UIAnimation.PositionY(repeat, 0f, 100f, 1f);
        a.loopType = UIAnimation.LoopType.Repeat;
        a.Play();
        UIAnimation b = UIAnimation.PositionY(reverse, 0f, 100f, 1f);
        b.loopType = UIAnimation.LoopType.Reverse;
        b.Play();

        // Six frames of 0.25 s are 1.5 runs of one second. The repeating tween is halfway through
        // its second run, and the reversing one is halfway back, so both read 50.
        host.Step(6);

        Assert.Equal(50f, repeat.AnchoredPosition.Y, 3);
        Assert.Equal(50f, reverse.AnchoredPosition.Y, 3);
        // The positions are equal here, so the swapped end values are what tells a reverse loop
        // from a repeat.
        Assert.Equal((100f, 0f), (b.fromValue, b.toValue));
        Assert.True(a.IsPlaying() && b.IsPlaying());
    }

    /// <summary>
    /// Four frames of 0.25 s complete the one-second run. A repeat that starts on its first frame
    /// jumps back to 0 at that moment, and otherwise still shows 100; a frame later both are at 25.
    /// A reverse run starts from 100, so it reads 100 and then 75 with either setting.
    /// </summary>
    [Theory]
    // Loop, start on the first frame, the value on the frame a run restarts, one frame later.
    [InlineData(UIAnimation.LoopType.Repeat, true, 0f, 25f)]
    [InlineData(UIAnimation.LoopType.Repeat, false, 100f, 25f)]
    [InlineData(UIAnimation.LoopType.Reverse, true, 100f, 75f)]
    [InlineData(UIAnimation.LoopType.Reverse, false, 100f, 75f)]
    public void ALoopThatStartsOnItsFirstFrameShowsTheStartValueWhenItRestarts(UIAnimation.LoopType loop, bool startOnFirstFrame, float onRestart, float next)
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.25f });
        RectTransform rect = Element("Box");
        UIAnimation tween = UIAnimation.PositionX(rect, 0f, 100f, 1f);
        tween.loopType = loop;
        tween.startOnFirstFrame = startOnFirstFrame;
        // Placing the box at 50, away from both ends, reveals whether Play itself writes the start
        // value or leaves the position alone until a frame runs.
        rect.AnchoredPosition = new Vector2(50f, 0f);
        tween.Play();
        Assert.Equal(startOnFirstFrame ? 0f : 50f, rect.AnchoredPosition.X);

        host.Step(4);
        Assert.Equal(onRestart, rect.AnchoredPosition.X, 3);
        host.Step();
        Assert.Equal(next, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ADelayedTweenWaitsAndAStoppedOneKeepsItsValue()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.1f });
        RectTransform rect = Element("Box");
        UIAnimation tween = UIAnimation.RotationZ(rect, 0f, 90f, 1f);
        tween.startDelay = 0.5f;
        tween.Play();
        // Five frames of 0.1 s just use up the 0.5 s delay, so the angle has not moved yet.
        host.Step(5);
        Assert.Equal(0f, rect.LocalEulerAngles.Z);

        host.Step(6);
        tween.Stop();
        float held = rect.LocalEulerAngles.Z;
        host.Step(5);

        // Six frames past the delay turn the box by about 9 degrees each, giving 45 to 54
        // depending on which frame starts the tween. The range leaves room for either.
        Assert.InRange(held, 40f, 60f);
        Assert.Equal(held, rect.LocalEulerAngles.Z);
    }

    [Fact]
    public void ColourAndOpacityTweensFindTheirPartsOrSayWhatIsMissing()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.5f });
        RectTransform rect = Element("Box");
        Image image = rect.GameObject.AddComponent<Image>();
        UIAnimation.Color(image, Color.Black, Color.White, 1f).Play();
        UIAnimation fade = UIAnimation.Alpha(rect.GameObject, 1f, 0f, 1f);
        fade.Play();
        // One frame of 0.5 s is half of both tweens, so black to white gives 0.5 in the red
        // channel and the fade stands at 0.5.
        host.Step();

        Assert.Equal(0.5f, image.Color.R, 3);
        // The test adds no CanvasGroup itself, so the fade has to supply one. It blocks no
        // raycasts while fading, and must be gone once the tween has ended.
        CanvasGroup group = rect.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal((0.5f, false), (group.Alpha, group.BlocksRaycasts));
        host.Step(2);
        Assert.Null(rect.GameObject.GetComponent<CanvasGroup>());

        // With rect false the object gets no RectTransform, so a Width tween has nothing to act
        // on. The plain object below has one but lacks a Graphic for the Color tween.
        var bare = new GameObject("Bare", null, rect: false);
        bare.AddComponent<UIAnimation>().type = UIAnimation.Type.Width;
        bare.GetComponent<UIAnimation>()!.Play();
        var plain = new GameObject("Plain", null, rect: true);
        UIAnimation colour = plain.AddComponent<UIAnimation>();
        colour.type = UIAnimation.Type.Color;
        colour.Play();

        Assert.Contains("[UIAnimation] Cannot play Width animation on GameObject Bare: There is no RectTransform component.", Debug.Lines);
        Assert.Contains("[UIAnimation] Cannot play Color animation on GameObject Plain: There is no Graphic component.", Debug.Lines);
        Assert.False(colour.IsPlaying());
    }

    [Fact]
    public void ShakePulseAndTwistEndWhereTheyStarted()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.05f });
        RectTransform rect = Element("Box");
        Effects effects = rect.GameObject.AddComponent<Effects>();
        host.Step();
        effects.Shake(0f, 4, 20f, 0.1f);
        effects.Pulse(1f, 2, 1.2f, 0.2f);
        effects.Twist(3, 15f, 0.1f);
        // The extremes start at the resting values, 0 and 1. Tracking them shows that the effects
        // really moved the box, since the end values alone would also hold if nothing had
        // happened.
        float lowest = 0f;
        float biggest = 1f;
        // Thirty frames of 0.05 s give the effects 1.5 s to run out before the end values are
        // compared exactly.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, rect.AnchoredPosition.X);
            biggest = MathF.Max(biggest, rect.LocalScale.X);
        }

        Assert.Equal(-20f, lowest, 1);
        Assert.Equal(1.2f, biggest, 2);
        Assert.Equal((0f, 1f, 0f), (rect.AnchoredPosition.X, rect.LocalScale.X, rect.LocalEulerAngles.Z));
    }

    [Fact]
    public void APopupShowsOnlyFromHiddenButKeepsTheLatestCallback()
    {
        using var host = new HeadlessHost();
        Popup popup = NewPopup("Dialog");
        var heard = new List<string>();
        Assert.True(popup.Show(null, (c, _) => heard.Add("first " + c)));
        Assert.Equal(Popup.State.Showing, popup.state);

        // A refused Show still replaces the callback. The same happens with the third call during
        // the hide, so the closing reports to the third callback alone.
        Assert.False(popup.Show(null, (c, _) => heard.Add("second " + c)));
        host.RunFor(0.5);
        Assert.Equal(Popup.State.Shown, popup.state);
        Assert.Equal(1f, popup.CG.Alpha);

        popup.Hide(true, ["out"]);
        Assert.False(popup.Show(null, (c, _) => heard.Add("third " + c)));
        host.RunFor(0.5);

        Assert.Equal(["third True"], heard);
        // The popup's object is destroyed at the end of this hide, not merely made invisible.
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void HidingDuringTheShowDropsTheShowTweensAndFadesFromFullOpacity()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.05f });
        Popup popup = NewPopup("Dialog");
        popup.Show();
        // Two frames of 0.05 s leave the show unfinished, so the popup has a partial opacity when
        // Hide is called.
        host.Step(2);
        Assert.InRange(popup.CG.Alpha, 0.01f, 0.99f);

        popup.Hide(false);
        // Hide sets the opacity to 1 at once, before a frame runs, so the fade-out begins from
        // there and not from the partial value.
        Assert.Equal((1f, Popup.State.Hidding), (popup.CG.Alpha, popup.state));
        host.Step();
        // Child 0 is the card that NewPopup sets as animContainer. Tweens already marked as
        // destroyed may still be listed, so the test looks for ones that are not.
        Assert.DoesNotContain(popup.Transform.GetChild(0).GameObject.GetComponents<UIAnimation>(), a => !a.isDestroyed);
        host.RunFor(0.3);
        Assert.Equal(Popup.State.Hidden, popup.state);
    }

    [Fact]
    public void TheDialogStackAnswersForEveryOpenDialogAndTheBackKeyClosesOnlyTheTop()
    {
        using var host = new HeadlessHost();
        Popup under = NewPopup("Under");
        Popup top = NewPopup("Top");
        var closed = new List<string>();
        under.Show(null, (c, _) => closed.Add("Under"));
        top.Show(null, (c, _) => closed.Add("Top"));
        host.RunFor(0.5);
        // The list runs from the bottom of the stack to the top, in the order the dialogs were
        // shown.
        Assert.Equal([under, top], Popup.OpenPopups);

        Assert.True(UiInput.Back());
        host.RunFor(0.5);
        Assert.Equal(["Top"], closed);
        Assert.Same(under, Popup.Top);
        Assert.True(Popup.AnyOpen);

        // With this flag off Back reports false and leaves the dialog open, even though it is on
        // top.
        under.canAndroidBackClose = false;
        Assert.False(UiInput.Back());
        host.RunFor(0.5);
        Assert.True(Popup.AnyOpen);

        under.Hide(false);
        // No frame is stepped after Hide, so a dialog must stop counting as open as soon as its
        // hiding begins.
        Assert.False(Popup.AnyOpen);
    }

    [Fact]
    public void ToastsComeOneAfterAnotherASecondApart()
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = 0.1f });
        MorlaToast toast = GameObject.Instantiate(MorlaToast.Template).GetComponent<MorlaToast>()!;
        Assert.Same(toast, MorlaToast.instance);
        Assert.False(toast.Transform.GetChild(0).GameObject.ActiveSelf);

        toast.ShowMessage("one", 2f);
        toast.ShowMessage("two", 2f);
        // The first message is entered up front with start 0, so the loop records just the start
        // of the second.
        var starts = new Dictionary<string, double> { ["one"] = 0 };
        double gone = 0;
        // Eighty frames of 0.1 s cover 8 s, past the roughly 6 s that two messages take at 2 s of
        // showing plus 1 s of leaving.
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            string? now = toast.CurrentMessage;
            if (now is not null && !starts.ContainsKey(now))
            {
                starts[now] = Time.UnscaledTime;
            }

            // Keeps the first moment without a message. Since it must fall near 6 s,
            // CurrentMessage may not drop to null between the two toasts.
            if (now is null && gone == 0)
            {
                gone = Time.UnscaledTime;
            }
        }

        // Each stays its two seconds, then takes a second to go before the next comes.
        Assert.InRange(starts["two"], 3.0, 3.25);
        Assert.InRange(gone, 6.0, 6.45);
        Assert.False(toast.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBlockerGoesBehindTheDialogOrSaysItIsNotSetUp()
    {
        using var host = new HeadlessHost();
        var settings = new Morla.Core.Settings.MorlaSettings { customBlockTouchPrefab = UIBlock.BlockerTemplateName };
        UIBlock block = GameObject.Instantiate(UIBlock.Template).GetComponent<UIBlock>()!;
        block.settings = settings;
        // A second UIBlock must remove its own object on a frame and leave Instance pointing at
        // the first.
        GameObject second = GameObject.Instantiate(UIBlock.Template);
        Popup popup = NewPopup("Dialog");

        UIBlock.Instance!.blockUiPopup(popup.GameObject);
        host.Step();
        Assert.Same(block, UIBlock.Instance);
        Assert.False(second.IsAlive);
        // Being child 0 puts the blocker ahead of the dialog's card in the child order, and so
        // behind it on screen.
        Assert.Equal("UIBlocker(Clone)", popup.Transform.GetChild(0).GameObject.Name);

        // Without a prefab name both calls below must log the notice, including the one with a
        // null popup, which makes two lines.
        settings.customBlockTouchPrefab = null;
        block.blockUiPopup(popup.GameObject);
        block.blockUiPopup(null);
        Assert.Equal(2, Debug.Lines.Count(l => l == "Morla: No se ha asignado un prefab de bloqueo de clicks"));
    }

    /// <summary>
    /// The rectangle over a 720 by 1280 screen gives 72/720 = 0.1 and 64/1280 = 0.05 for the lower
    /// corner, and 648/720 = 0.9 and 1216/1280 = 0.95 for the upper. A bottom panel keeps 0 as its
    /// lowest value, so it reaches the screen's edge.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.05f)]
    [InlineData(true, 0.1f, 0f)]
    public void TheSafeAreaFitsThePanelInsideTheScreensSafeRectangle(bool bottom, float left, float lowest)
    {
        using var host = new HeadlessHost();
        Screen.SafeArea = new Rect(72f, 64f, 576f, 1152f);
        var go = new GameObject("Panel", null, rect: true);
        go.AddComponent<SafeArea>().isBottomPanel = bottom;
        var panel = go.RectTransform!;
        var safe = go.GetComponent<SafeArea>()!;
        // The flag is set after the component was added, so the area is fitted again. Clearing
        // LastSafeArea first makes the unchanged rectangle count as new for Refresh.
        if (bottom)
        {
            safe.LastSafeArea = default;
            safe.Refresh();
        }

        Assert.Equal(new Vector2(left, lowest), panel.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.95f), panel.AnchorMax);
        Assert.Contains("New safe area applied to Panel: x=72, y=64, w=576, h=1152 on full extents w=720, h=1280", Debug.Lines);
    }

    [Fact]
    public void TheSmallPiecesKeepRemoveAndSoundAsTheySay()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Next", _ => { });
        var kept = new GameObject("Kept");
        kept.AddComponent<DontDestroyOnLoad>();
        var notch = new GameObject("Notch");
        notch.AddComponent<iPhoneXActivator>();
        var logo = new GameObject("Logo");
        var sound = logo.AddComponent<Dumbwaiter.Engine.Audio.AudioSource>();
        sound.Clip = "Logo";
        logo.AddComponent<AnimationEvent>().logoSound = sound;
        host.Step();

        logo.GetComponent<AnimationEvent>()!.PlayLogoSound();
        Assert.True(sound.IsPlaying);
        // Loading a scene removes the objects of the current one, which is why the logo goes,
        // while DontDestroyOnLoad carries its object over.
        SceneManager.LoadScene("Next");
        host.Step(2);

        Assert.True(kept.IsAlive);
        Assert.False(notch.IsAlive);
        Assert.False(logo.IsAlive);
        Assert.False(iPhoneXActivator.IsNotchedDevice());
    }

    /// <summary>
    /// The rect flag gives the object a RectTransform, so the result is not null here. Tests call
    /// this after creating their host.
    /// </summary>
    private static RectTransform Element(string name)
    {
        var go = new GameObject(name, null, rect: true);
        return go.RectTransform!;
    }

    /// <summary>
    /// Builds a canvas root with an image card as its first child. The container is assigned before
    /// Initialize is called, and tests that read child 0 depend on the card being there.
    /// </summary>
    private static Popup NewPopup(string name)
    {
        var root = new GameObject(name, null, rect: true);
        root.AddComponent<Canvas>();
        var card = new GameObject(name + "Card", root.Transform, rect: true);
        card.AddComponent<Image>();
        Popup popup = root.AddComponent<Popup>();
        popup.animContainer = card.RectTransform;
        popup.Initialize();
        return popup;
    }

    /// <summary>
    /// Adds nothing of its own: Shake, Pulse and Twist come from UIElementBase, and this gives the
    /// test a type it can attach to an object.
    /// </summary>
    private sealed class Effects : UIElementBase
    {
    }
}
