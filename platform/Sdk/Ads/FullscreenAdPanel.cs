/*
 * Shows one full-screen ad on a canvas of its own and tells AdNetwork how it ends. Create makes
 * the canvas, adds the component and calls Build, which fills the fields that Update, Close and
 * the public properties read, so none of those may be used before it. Update then adds up elapsed
 * time each frame: an interstitial only waits to reveal its close button, while a rewarded ad
 * moves a bar and a count and reports the reward once. Close ends either kind, and the _closed
 * flag stops both Update and a second Close.
 */
using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>
/// A full-screen house ad. An interstitial offers its close button after a short delay; a
/// rewarded ad counts down and pays when the count ends, and closing it earlier pays nothing.
/// Time here is real time: the game is usually paused while an ad runs.
/// </summary>
public sealed class FullscreenAdPanel : Component
{
    public const string InterstitialObjectName = "AdInterstitialPanel";
    public const string RewardedObjectName = "AdRewardedPanel";
    public const string CloseButtonName = "AdCloseButton";
    public const string ClickButtonName = "AdClickButton";
    public const string CountdownTextName = "AdCountdownText";
    public const string ProgressName = "AdProgress";
    public const string RewardEarnedText = "Reward earned!";
    public const string RewardEarnedSpanish = "¡Recompensa conseguida!";

    /// <summary>
    /// This sits 500 under the order MediationDebuggerPanel uses, so the two canvases never share
    /// an order.
    /// </summary>
    internal const int SortingOrder = CanvasLayers.Ads + 1000;

    private static readonly Vector2 s_center = new(0.5f, 0.5f);
    private static readonly Vector2 s_topLeft = new(0f, 1f);
    private static readonly Vector2 s_topRight = new(1f, 1f);
    private static readonly Vector2 s_top = new(0.5f, 1f);

    private AdUnit _unit = null!;
    private AdInfo _info = null!;
    private GameObject _closeButton = null!;
    private Text? _countdown;
    private Image? _progress;
    /// <summary>
    /// Indexed by whole seconds left, so Update picks a ready string instead of building one. Slot
    /// 0 stays null, and the array stays empty for an interstitial.
    /// </summary>
    private string[] _countdownTexts = Array.Empty<string>();
    private float _closeDelay;
    private float _rewardSeconds;
    private float _elapsed;
    /// <summary>
    /// The count now on screen; Update compares against it so that the text is written only when
    /// the whole second changes.
    /// </summary>
    private int _shownSecondsLeft = -1;
    private bool _rewardPaid;
    private bool _closed;

    public AdFormat Format => _unit.Format;

    /// <summary>The ad shown, with the placement it was shown for.</summary>
    public AdInfo Info => _info;

    public bool RewardPaid => _rewardPaid;

    /// <summary>
    /// The button's own active flag is the only record that the delay has passed. Close does not
    /// consult it, so code may close an interstitial before the button shows.
    /// </summary>
    public bool CanClose => _closeButton.ActiveSelf;

    internal static FullscreenAdPanel Create(AdUnit unit, AdInfo info, HouseAdCreative creative, AdNetworkSettings settings)
    {
        bool rewarded = unit.Format == AdFormat.Rewarded;
        GameObject root = StandInUi.CreateCanvas(rewarded ? RewardedObjectName : InterstitialObjectName, SortingOrder);
        FullscreenAdPanel panel = root.AddComponent<FullscreenAdPanel>();
        panel.Build(unit, info, creative, settings);
        return panel;
    }

    /// <summary>Closes the ad as the player's tap on the close button does.</summary>
    public void Close()
    {
        // A second call must not report the same ad closed twice. The flag is set before AdNetwork
        // is told, so a call back into Close from there also ends here.
        if (_closed)
        {
            return;
        }

        _closed = true;
        GameObject.Destroy(GameObject);
        AdNetwork.OnFullscreenClosed(_unit, _info);
    }

    protected override void Update()
    {
        if (_closed)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        if (_unit.Format == AdFormat.Interstitial)
        {
            if (!_closeButton.ActiveSelf && _elapsed >= _closeDelay)
            {
                _closeButton.SetActive(true);
            }

            return;
        }

        // Once paid, the bar and the text keep their final state until the player closes the ad.
        if (_rewardPaid)
        {
            return;
        }

        // A length of zero would divide by zero, so the bar is simply full. Otherwise it is the
        // share watched: 7.5 of 30 seconds gives 0.25.
        _progress!.FillAmount = _rewardSeconds <= 0f ? 1f : _elapsed / _rewardSeconds;
        // Rounding up keeps the reward from coming early. With 30 seconds, 0.4 elapsed still shows
        // 30, 29.2 elapsed shows 1, and 0 is reached only at 30 elapsed.
        int secondsLeft = (int)MathF.Ceiling(_rewardSeconds - _elapsed);
        if (secondsLeft <= 0)
        {
            // Set before the report, so code called from OnRewardEarned already sees RewardPaid as
            // true and later frames cannot pay again.
            _rewardPaid = true;
            _countdown!.Content = RewardEarned();
            AdNetwork.OnRewardEarned(_unit, _info);
            return;
        }

        if (secondsLeft != _shownSecondsLeft && secondsLeft < _countdownTexts.Length)
        {
            _shownSecondsLeft = secondsLeft;
            _countdown!.Content = _countdownTexts[secondsLeft];
        }
    }

    private static string RewardEarned() => SdkText.Pick(RewardEarnedText, RewardEarnedSpanish);

    private void Build(AdUnit unit, AdInfo info, HouseAdCreative creative, AdNetworkSettings settings)
    {
        _unit = unit;
        _info = info;
        // A negative delay or length counts as zero: the close button shows at once, or the reward
        // is paid on the first Update.
        _closeDelay = MathF.Max(0f, settings.interstitialCloseDelaySeconds);
        _rewardSeconds = Math.Max(0, settings.rewardedSeconds);
        // In returns a new object or the same one, so the caller's creative is not changed; a text
        // missing from the translation falls back to the default one.
        creative = creative.In(SdkText.Language);

        Image backdrop = StandInUi.AddImage(Transform, "AdBackdrop", StandInUi.White, StandInUi.AdBackdrop);
        backdrop.RectTransform!.Stretch();

        Text badge = StandInUi.AddText(Transform, "AdBadge", SdkText.Pick("Ad", "Anuncio"), 26f, Color.White);
        badge.RectTransform!.Place(s_topLeft, new Vector2(140f, 50f), new Vector2(24f, -24f));

        Image card = StandInUi.AddImage(Transform, "AdCard", StandInUi.Panel, Color.White);
        card.RectTransform!.Place(s_center, new Vector2(620f, 760f), Vector2.Zero);
        Text title = StandInUi.AddText(card.Transform, "AdTitle", creative.title, 46f, StandInUi.SheetInk);
        title.Bold = true;
        title.RectTransform!.Place(s_center, new Vector2(560f, 140f), new Vector2(0f, 250f));
        Text body = StandInUi.AddText(card.Transform, "AdBody", creative.body, 30f, StandInUi.SheetInk);
        body.RectTransform!.Place(s_center, new Vector2(540f, 300f), new Vector2(0f, 20f));
        // The tap is only reported; nothing here closes the ad or stops its countdown.
        Button click = StandInUi.AddButton(card.Transform, ClickButtonName, StandInUi.ButtonGreen, creative.callToAction, () => AdNetwork.OnFullscreenClicked(_unit, _info));
        click.RectTransform!.Place(s_center, new Vector2(440f, 110f), new Vector2(0f, -260f));

        Button close = StandInUi.AddButton(Transform, CloseButtonName, StandInUi.IconClose, string.Empty, Close);
        close.RectTransform!.Place(s_topRight, new Vector2(72f, 72f), new Vector2(-24f, -24f));
        _closeButton = close.GameObject;

        if (unit.Format == AdFormat.Interstitial)
        {
            // Returning here leaves _countdown and _progress null, which is why Update must leave
            // its interstitial branch before it reaches them.
            _closeButton.SetActive(_closeDelay <= 0f);
            return;
        }

        // Rewarded: the player may leave at any time, but only a full view pays.
        _countdownTexts = new string[(int)_rewardSeconds + 1];
        string rewardIn = SdkText.Pick("Reward in ", "Recompensa en ");
        // Starts at 1 because a count of 0 shows the reward text instead. Five seconds give six
        // slots, with 1 to 5 filled.
        for (int i = 1; i < _countdownTexts.Length; i++)
        {
            _countdownTexts[i] = rewardIn + i.ToString(CultureInfo.InvariantCulture);
        }

        // The last slot holds the full count. With zero seconds there is only the empty slot 0, so
        // the reward text shows from the start.
        _countdown = StandInUi.AddText(Transform, CountdownTextName, _countdownTexts.Length > 1 ? _countdownTexts[^1] : RewardEarned(), 34f, Color.White);
        _countdown.RectTransform!.Place(s_top, new Vector2(400f, 60f), new Vector2(0f, -30f));
        // Matches the text just placed, so the first Update does not write it again.
        _shownSecondsLeft = (int)_rewardSeconds;

        Image track = StandInUi.AddImage(Transform, "AdProgressTrack", StandInUi.White, StandInUi.ProgressTrack);
        track.RectTransform!.Place(s_top, new Vector2(560f, 12f), new Vector2(0f, -100f));
        // A child stretched over the track, so FillAmount reads as a share of the track's width.
        _progress = StandInUi.AddImage(track.Transform, ProgressName, StandInUi.White, StandInUi.ProgressFill);
        _progress.RectTransform!.Stretch();
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;
    }
}
