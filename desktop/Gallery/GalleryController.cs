/*
 * Drives the moving widgets of the gallery and leaves log lines and stored counters that tell what
 * happened in a run. GalleryScene adds it, then sets Bar, Timer and CollectLabel and hooks
 * OnCollect to the button. Start sets up the sound and logs where that button is; Update moves the
 * fills.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Gallery;

/// <summary>Animates the gallery's bars and counts taps on its button (in the log and the store).</summary>
internal sealed class GalleryController : Component
{
    public const string LaunchesKey = "Gallery.launches";
    public const string TapsKey = "Gallery.taps";
    public const string QuitsKey = "Gallery.quits";

    /// <summary>
    /// Taps since this component was made; the total over all runs is kept under TapsKey.
    /// </summary>
    private int _taps;
    private float _time;
    private AudioSource? _effects;

    public Image? Bar { get; set; }

    public Image? Timer { get; set; }

    public Text? CollectLabel { get; set; }

    public void OnCollect()
    {
        _taps++;
        PlayerPrefs.SetInt(TapsKey, PlayerPrefs.GetInt(TapsKey) + 1);
        if (CollectLabel is not null)
        {
            CollectLabel.Content = "Collect " + _taps;
        }

        Debug.Log("Gallery: tapped " + GalleryScene.ButtonName + " " + _taps);
        // Odd taps play Collect, even ones Cash; _effects is null until Start has run.
        _effects?.PlayOneShot(_taps % 2 == 1 ? "Collect" : "Cash");
    }

    protected override void Start()
    {
        AudioSource music = GameObject.AddComponent<AudioSource>();
        music.Clip = "Music";
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        _effects = GameObject.AddComponent<AudioSource>();

        PlayerPrefs.SetInt(LaunchesKey, PlayerPrefs.GetInt(LaunchesKey) + 1);
        Button? button = UiInput.FindButton(GalleryScene.ButtonName);
        // A missing button yields the default rect instead of stopping Start.
        Rect at = button?.RectTransform?.WorldRect ?? default;
        Debug.Log(FormattableString.Invariant($"Gallery: ready; {GalleryScene.ButtonName} at {at.Center.X:0},{at.Center.Y:0}"));
    }

    protected override void OnApplicationPause(bool pause) =>
        Debug.Log(FormattableString.Invariant($"Gallery: {(pause ? "paused" : "resumed")} at frame {Time.FrameCount}"));

    protected override void OnApplicationFocus(bool focus) => Debug.Log("Gallery: focus " + (focus ? "gained" : "lost"));

    protected override void OnApplicationQuit()
    {
        // Written by the quit path only, so a test can see that path ran to the end.
        PlayerPrefs.SetInt(QuitsKey, PlayerPrefs.GetInt(QuitsKey) + 1);
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Debug.Log("Gallery: back pressed");
        }

        if (Bar is not null)
        {
            // Climbs from 0.15 to 0.95 over six seconds, then drops back; at 3 s it is 0.55.
            Bar.FillAmount = 0.15f + (0.8f * ((_time / 6f) % 1f));
        }

        if (Timer is not null)
        {
            // Empties from full in four seconds and starts again; at 1 s it is 0.75.
            Timer.FillAmount = 1f - ((_time / 4f) % 1f);
        }
    }
}
