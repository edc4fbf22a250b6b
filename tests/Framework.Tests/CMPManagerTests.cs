/*
 * Exercises CMPManager and the ConsentPlatform behind it on a headless host, from start-up through
 * the notice to the saved choices. The constructor subscribes to the two start-up messages before
 * a test calls Managers.Start or Managers.StartReady, so _posted holds their outcome, while
 * _answers collects what TryShowConsentBanner reports to its caller. Start leaves the platform
 * still initialising and the test must run the host on; StartReady is used where that wait does
 * not matter. Taps on the notice's buttons stand for the player, and results are read from the
 * platform, the log and the screen.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;

namespace Framework.Tests;

public sealed class CMPManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already started when the
    /// constructor reaches MessageManager.main.
    /// </summary>
    private readonly TestHost _host = TestHost.Start();
    /// <summary>
    /// False means no notice was needed or possible; true means one was shown and has been
    /// answered, whichever way the player chose.
    /// </summary>
    private readonly List<bool> _answers = new();
    private readonly List<string> _posted = new();

    public CMPManagerTests()
    {
        foreach (string name in new[] { CMPManager.InitCompletedMessageID, CMPManager.InitFailedMessageID })
        {
            MessageManager.main.AddObserver(name, m => _posted.Add(m.ID));
        }
    }

    private HeadlessHost Host => _host.Host;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartRegistersTheLoggingListenerAndReportsReady()
    {
        var early = new List<string>();
        // Added before any manager exists, to prove that an early callback is kept and still
        // called.
        CMPManager.AddReadyCallback((_, e) => early.Add(e.TypeName));

        Managers.Start(Host);
        // Compares the whole filtered list, so an extra line or a changed order fails as well.
        Assert.Equal(
            new[] { "MORLA: Registering Didomi Events for Debug", "MORLA: Didomi.GetInstance().Initialize" },
            Debug.Lines.Where(l => l.StartsWith("MORLA: ", StringComparison.Ordinal)));
        // Initialisation takes simulated time: it is not done right after Start but is within 0.6
        // seconds.
        Assert.False(Managers.Cmp.IsCMPReady());
        // At least one rather than exactly one, since other code may listen to the same event
        // type.
        Assert.All(Enum.GetValues<ConsentEventType>(), t => Assert.True(CMPManager.eventListener.HandlerCount(t) >= 1));

        Host.RunFor(0.6);

        Assert.True(Managers.Cmp.IsCMPReady());
        Assert.Equal(new[] { "Ready" }, early);
        Assert.Equal(new[] { CMPManager.InitCompletedMessageID }, _posted);
        Assert.Contains("MORLA: Didomi.isReady!!", Debug.Lines);
        Assert.Contains("CMP_DIDOMI_Tamsel::Ready", Debug.Lines);
        Assert.Equal("4f7c2a91-3b6e-4d08-a5c1-9e2f60d8b734", ConsentPlatform.Instance.ApiKey);
        Assert.Equal("Dw8Hk3Qp", ConsentPlatform.Instance.NoticeId);
    }

    [Fact]
    public void ConsentAlreadyDecidedCallsBackFalseAtOnce()
    {
        Managers.StartReady(Host);
        // Agreeing first creates a saved decision, so the request below has nothing left to ask.
        ConsentPlatform.Instance.ShowNotice();
        Assert.True(UiInput.TapButton(ConsentNotice.AgreeButtonName));

        Assert.False(Managers.Cmp.TryShowConsentBanner(_answers.Add));

        // The host has not been stepped since the request, so the answer must have come during the
        // call itself.
        Assert.Equal(new[] { false }, _answers);
        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
    }

    /// <summary>
    /// The first row needs consent but never runs the host, so the platform is not ready. The
    /// second is ready but lies where no consent is required.
    /// </summary>
    [Theory]
    [InlineData("still starting", true, false)]
    [InlineData("outside a consent region", false, true)]
    public void NoNoticeIsNeededWhenThePlatformCannotOrNeedNotAsk(string why, bool required, bool ready)
    {
        // The text only labels the row in the test's name; the discard marks it as used.
        _ = why;
        Managers.Start(Host, platform: Managers.Platform(consentRequired: required));
        if (ready)
        {
            Host.RunFor(0.6);
        }

        Assert.False(Managers.Cmp.TryShowConsentBanner(_answers.Add));
        // A further second would expose a notice that opens late or a second answer.
        Host.RunFor(1);

        Assert.Equal(new[] { false }, _answers);
        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight)]
    public void ALandscapeScreenTurnsPortraitForTheNoticeAndComesBack(ScreenOrientation landscape)
    {
        Managers.StartReady(Host);
        Screen.Orientation = landscape;

        Assert.True(Managers.Cmp.TryShowConsentBanner(_answers.Add));

        // The screen turns at once but the notice waits about half a second: it is still hidden
        // after 0.45 seconds and visible by 0.55.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Contains("MORLA: ORIENTATION FOR DIDOMI:: Cambio la Orientacion", Debug.Lines);
        Host.RunFor(0.45);
        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
        Host.RunFor(0.1);
        Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.Empty(_answers);

        Assert.True(UiInput.TapButton(ConsentNotice.DisagreeButtonName));

        // Disagreeing answers true as well, because the value tells that the notice was shown and
        // not what was chosen.
        Assert.Equal(new[] { true }, _answers);
        Assert.Equal(landscape, Managers.Cmp.OriginalOrientation);
        // The screen is handed back to auto-rotation with both landscape sides allowed, not locked
        // to the side it had. OriginalOrientation still remembers that side.
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.Orientation);
        Assert.True(Screen.AutorotateToLandscapeLeft);
        Assert.True(Screen.AutorotateToLandscapeRight);
        Assert.Contains("MORLA: ORIENTATION FOR DIDOMI:: Devuelvo la orientacion Original", Debug.Lines);
    }

    [Fact]
    public void APortraitScreenShowsTheNoticeAtOnceWithoutTurning()
    {
        Managers.StartReady(Host);
        var orientations = new List<ScreenOrientation>();
        // Subscribed only after start-up, so the list holds just the turns caused by the request.
        Screen.OrientationChanged += orientations.Add;

        Assert.True(Managers.Cmp.TryShowConsentBanner(_answers.Add));

        Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.True(UiInput.TapButton(ConsentNotice.AgreeButtonName));
        Assert.Equal(new[] { true }, _answers);
        Assert.Empty(orientations);
        Assert.False(Managers.Cmp.CambiadaOrientacionScreen);
    }

    [Fact]
    public void ASecondRequestReplacesTheFirstWhoseCallerIsNeverAnswered()
    {
        Managers.StartReady(Host);
        var first = new List<bool>();

        Managers.Cmp.TryShowConsentBanner(first.Add);
        // Only one callback is held, so this request overwrites the first, and the single tap
        // answers the second caller alone.
        Managers.Cmp.TryShowConsentBanner(_answers.Add);
        UiInput.TapButton(ConsentNotice.AgreeButtonName);

        Assert.Empty(first);
        Assert.Equal(new[] { true }, _answers);
    }

    [Fact]
    public void AFailedStartIsReportedAndTheConsentButtonThenDoesNothing()
    {
        Managers.Start(Host, platform: Managers.Platform(fail: true));
        Host.RunFor(0.6);

        Assert.Equal(new[] { CMPManager.InitFailedMessageID }, _posted);
        Assert.Contains("MORLA: Didomi initialization FAILED!!", Debug.Lines);
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Error && e.Message.Contains(nameof(OperationCanceledException), StringComparison.Ordinal));
        Assert.False(Managers.Cmp.IsCMPReady());

        // After a failed start the message is ignored, and a direct request answers false instead
        // of waiting for a platform that will not come.
        MessageManager.Post(CMPManager.UserShowConsentBannerMessageID);
        Host.RunFor(1);

        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.False(Managers.Cmp.TryShowConsentBanner(_answers.Add));
        Assert.Equal(new[] { false }, _answers);
    }

    [Fact]
    public void MalformedKeysFailTheStart()
    {
        MorlaSettings settings = Managers.ShippedSettings();
        settings.CMP_Settings = new DidomiSettings { APIkey = "not-a-key", noticeId = "Dw8Hk3Qp" };
        // StartReady returns here even though the platform does not become ready, and the failure
        // message is the only one posted.
        Managers.StartReady(Host, settings);

        Assert.Equal(new[] { CMPManager.InitFailedMessageID }, _posted);
    }

    [Fact]
    public void TheConsentButtonReopensTheNoticeOnTheSavedChoicesWhichStayUntilChanged()
    {
        Managers.StartReady(Host);
        ConsentPlatform.Instance.ShowNotice();
        UiInput.TapButton(ConsentNotice.AgreeButtonName);
        Assert.False(CMPManager.ShouldConsentBeCollected());

        MessageManager.Post(CMPManager.UserShowConsentBannerMessageID);

        Assert.True(ConsentPlatform.Instance.IsNoticeVisible);
        // Reopening does not discard the earlier decision, so consent still counts as collected
        // while the notice is open.
        Assert.False(CMPManager.ShouldConsentBeCollected());
        // Only the platform's list is sorted, so Managers.Vendors must itself be in ordinal order
        // for this to hold.
        Assert.Equal(Managers.Vendors, ConsentPlatform.Instance.GetUserStatus().EnabledVendors.Order(StringComparer.Ordinal));
        Assert.NotNull(GameObject.Find(ConsentNotice.PreferencesName));

        // Changed there, they change; closed, they stay as saved.
        Assert.True(UiInput.TapButton(ConsentNotice.PreferencesDisagreeAllButtonName));
        Assert.Empty(ConsentPlatform.Instance.GetUserStatus().EnabledVendors);
        MessageManager.Post(CMPManager.UserShowConsentBannerMessageID);
        // Closing saves nothing new, so the vendor set stays empty from the disagreement before
        // it.
        Assert.True(UiInput.TapButton(ConsentNotice.CloseButtonName));
        Host.Step();
        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.Empty(ConsentPlatform.Instance.GetUserStatus().EnabledVendors);
        Assert.False(CMPManager.ShouldConsentBeCollected());
    }

    /// <summary>
    /// Each row gives the buttons to tap in order, then the vendors expected on and off. In the
    /// third row one vendor is switched on and saved, and the two left untouched count as disabled,
    /// so the row relies on there being three vendors.
    /// </summary>
    public static TheoryData<string[], string[], string[]> NoticeChoices => new()
    {
        { new[] { ConsentNotice.AgreeButtonName }, Managers.Vendors, Array.Empty<string>() },
        { new[] { ConsentNotice.DisagreeButtonName }, Array.Empty<string>(), Managers.Vendors },
        {
            new[] { ConsentNotice.VendorsButtonName, ConsentNotice.VendorButtonPrefix + Managers.Vendors[2], ConsentNotice.PreferencesSaveButtonName },
            new[] { Managers.Vendors[2] },
            new[] { Managers.Vendors[0], Managers.Vendors[1] }
        },
        {
            new[] { ConsentNotice.VendorsButtonName, ConsentNotice.PreferencesAgreeAllButtonName },
            Managers.Vendors,
            Array.Empty<string>()
        },
        {
            new[] { ConsentNotice.VendorsButtonName, ConsentNotice.PreferencesDisagreeAllButtonName },
            Array.Empty<string>(),
            Managers.Vendors
        },
    };

    [Theory]
    [MemberData(nameof(NoticeChoices))]
    public void TheNoticesChoicesSetTheVendorSetsRaiseConsentChangedAndPersist(string[] taps, string[] enabled, string[] disabled)
    {
        var changes = new List<string>();
        CMPManager.AddConsentChangedCallback((_, e) => changes.Add(e.TypeName));
        Managers.StartReady(Host);
        ConsentPlatform.Instance.ShowNotice();

        foreach (string tap in taps)
        {
            // The message names the button, since a row's taps share this one assertion.
            Assert.True(UiInput.TapButton(tap), "tap " + tap);
        }

        ConsentUserStatus status = ConsentPlatform.Instance.GetUserStatus();
        Assert.Equal(enabled.Order(), status.EnabledVendors.Order());
        Assert.Equal(disabled.Order(), status.DisabledVendors.Order());
        // One change is raised for each completed choice, however many buttons led to it.
        Assert.Equal(new[] { "ConsentChanged" }, changes);
        Assert.False(ConsentPlatform.Instance.IsNoticeVisible);
        Assert.Contains("MORLA: LogManager >> CMP Hide Notice Completed", Debug.Lines);
        Assert.Contains("MORLA: OnConsentChanged >> CMP Consent Changed Completed", Debug.Lines);

        // The next launch finds the choices in the data folder.
        Host.Step();
        // The first host is shut down before another opens on the same data folder, so the choices
        // can come only from what was written there.
        Host.Dispose();
        using TestHost next = TestHost.StartIn(_host.DataPath);
        Managers.StartReady(next.Host);
        Assert.False(CMPManager.ShouldConsentBeCollected());
        Assert.Equal(enabled.Order(), ConsentPlatform.Instance.GetUserStatus().EnabledVendors.Order());
    }

    /// <summary>
    /// The rows cover missing lists, one missing list, a null entry inside a list and text cut off
    /// in the middle.
    /// </summary>
    [Theory]
    [InlineData("{\"enabled\":null,\"disabled\":null}")]
    [InlineData("{\"enabled\":[\"a\"],\"disabled\":null}")]
    [InlineData("{\"enabled\":[null],\"disabled\":[]}")]
    [InlineData("{\"enabled\":[\"a\"],")]
    public void Unreadable_stored_choices_count_as_none_and_the_platform_still_gets_ready(string stored)
    {
        // Written before the start, because the platform loads the stored choices while starting.
        File.WriteAllText(Path.Combine(_host.DataPath, "consent-choices.json"), stored);
        Managers.StartReady(Host);

        Assert.True(Managers.Cmp.IsCMPReady());
        Assert.True(CMPManager.ShouldConsentBeCollected());
        Assert.Empty(ConsentPlatform.Instance.GetUserStatus().EnabledVendors);
        Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("ConsentPlatform: stored choices unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVendorPageRaisesThePlatformsEventsInOrder()
    {
        var events = new List<string>();
        Managers.StartReady(Host);
        // Drops the start-up events such as Ready, so the list below begins with ShowNotice.
        Debug.ClearCapture();
        ConsentPlatform.Instance.ShowNotice();

        UiInput.TapButton(ConsentNotice.VendorsButtonName);
        UiInput.TapButton(ConsentNotice.VendorButtonPrefix + Managers.Vendors[0]);
        // The second tap on the same vendor switches it off again, giving the agree and disagree
        // pair in the expected list. Saving afterwards still raises ConsentChanged.
        UiInput.TapButton(ConsentNotice.VendorButtonPrefix + Managers.Vendors[0]);
        UiInput.TapButton(ConsentNotice.PreferencesSaveButtonName);

        Assert.Equal(
            new[]
            {
                "ShowNotice", "NoticeClickMoreInfo", "ShowPreferences", "PreferencesClickViewVendors",
                "PreferencesClickVendorAgree", "PreferencesClickVendorDisagree",
                "PreferencesClickVendorSaveChoices", "PreferencesClickSaveChoices", "ConsentChanged", "HidePreferences", "HideNotice",
            },
            Debug.Lines.Where(l => l.StartsWith("CMP_DIDOMI_Tamsel::", StringComparison.Ordinal)).Select(l => l["CMP_DIDOMI_Tamsel::".Length..]));
    }

    [Fact]
    public void TheNoticeCoversTheGameUnderneath()
    {
        int gameTaps = 0;
        var canvas = new GameObject("GameCanvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var game = new GameObject("GameButton", canvas.Transform);
        game.AddComponent<Image>();
        game.AddComponent<Button>().OnClick.AddListener(() => gameTaps++);
        // Fills the canvas, so the button lies beneath the notice wherever the tap lands.
        game.RectTransform!.Stretch();
        Managers.StartReady(Host);
        // Proves that the button can be tapped without the notice, so the refusal below must come
        // from the notice. The count therefore stays at 1.
        Assert.True(UiInput.TapButton("GameButton"));

        ConsentPlatform.Instance.ShowNotice();

        Assert.False(UiInput.TapButton("GameButton"));
        Assert.Equal(1, gameTaps);
    }

    [Fact]
    public void ASecondConsentManagerRemovesItsObject()
    {
        Managers.StartReady(Host);
        GameObject copy = GameObject.Instantiate(MorlaTemplates.Find("CMPManager")!);
        // The copy removes itself during a step, so it cannot be checked straight after
        // Instantiate.
        Host.Step();

        Assert.False(copy.IsAlive);
        Assert.NotNull(CMPManager.Instance);
        Assert.NotSame(copy, CMPManager.Instance!.GameObject);
    }
}
