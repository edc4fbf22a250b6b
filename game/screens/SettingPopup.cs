/*
 * Shows the settings screen and keeps its labels, icons and buttons in line with the current
 * choices. The change methods only repaint: they receive the new state from their caller and do
 * not themselves mute anything or store a choice. A language change rebuilds the whole scene, so a
 * static flag carries the wish to reopen the screen over to the new instance, whose Start picks it
 * up.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>The settings screen: the music and sound switches with their looks.</summary>
public sealed class SettingPopup : Component
{
    public GameObject popup = null!;
    public Text musicStatusLabel = null!;
    public Text soundStatusLabel = null!;
    public Image musicIconImage = null!;
    public Image soundIconImage = null!;
    public Image musicButtonImage = null!;
    public Image soundButtonImage = null!;
    public Sprite musicEnableSprite = null!;
    public Sprite soundEnableSprite = null!;
    public Sprite musicDisableSprite = null!;
    public Sprite soundDisableSprite = null!;
    public Sprite buttonEnableSprite = null!;
    public Sprite buttonDisableSprite = null!;
    public Color enableOutlineColor = Color.FromHex("#1E6B12FF");
    public Color disableOutlinecolor = Color.FromHex("#4A4A4AFF");
    public Text? notationStatusLabel;
    public Text? languageLabel;
    public Screens.Online.OnlinePanel? online;

    // Set while the scene is rebuilt in a new language, so the player lands back here.
    private static readonly ContextLocal<bool> s_reopen = new();

    public void Show(bool value)
    {
        // Only opening plays the sound and tells the online panel; closing goes straight to the
        // toggle.
        if (value)
        {
            SoundManager.Instance.Play(SoundManager.Popup);
            online?.Opened();
        }

        ScreenPopup.Toggle(popup, value);
    }

    /// <summary>Switches to the next language at once: the game is saved and its scene rebuilt with the new texts.</summary>
    public void ChangeLanguage()
    {
        // The order matters: the language is chosen before the scene is rebuilt, so the new texts
        // use it, and the game is saved before the reload replaces the running scene.
        GameLanguage.Choose(GameLanguage.Next(GameLanguage.Current));
        Show(false);
        DataManager.Instance.SaveDatabase();
        // Static, because this instance goes away with its scene and could not hand the flag on
        // itself.
        s_reopen.Value = true;
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    protected override void Start()
    {
        if (languageLabel is not null)
        {
            // Setting this once per start is enough, as a language change rebuilds the scene and
            // runs Start again.
            languageLabel.Content = Localized.Format("settings.language", "Language: {0}", GameLanguage.NameOf(GameLanguage.Current));
        }

        if (s_reopen.Value)
        {
            // Cleared before showing, so that a later scene load for another reason does not open
            // the settings again.
            s_reopen.Value = false;
            Show(true);
        }
    }

    /// <summary>
    /// The argument means muted, not enabled: true gives the disabled sprites, the grey outline and
    /// "Music: Off".
    /// </summary>
    public void MusicChange(bool muted)
    {
        musicIconImage.Sprite = muted ? musicDisableSprite : musicEnableSprite;
        musicButtonImage.Sprite = muted ? buttonDisableSprite : buttonEnableSprite;
        musicStatusLabel.OutlineColor = muted ? disableOutlinecolor : enableOutlineColor;
        musicStatusLabel.Content = muted ? Localized.Text("settings.music_off", "Music: Off") : Localized.Text("settings.music_on", "Music: On");
    }

    public void NotationChange(NumberNotation notation)
    {
        if (notationStatusLabel is not null)
        {
            notationStatusLabel.Content = Localized.Format("settings.notation", "Numbers: {0}", NotationName(notation));
        }
    }

    /// <summary>
    /// Any notation other than the two named ones is shown as Letters.
    /// </summary>
    public static string NotationName(NumberNotation notation) => notation switch
    {
        NumberNotation.Scientific => Localized.Text("settings.notation_scientific", "Scientific"),
        NumberNotation.Engineering => Localized.Text("settings.notation_engineering", "Engineering"),
        _ => Localized.Text("settings.notation_letters_name", "Letters"),
    };

    /// <summary>
    /// Takes muted in the same sense as MusicChange and touches only the sound switch's parts; the
    /// button sprites and outline colours are shared by both switches.
    /// </summary>
    public void SoundChange(bool muted)
    {
        soundIconImage.Sprite = muted ? soundDisableSprite : soundEnableSprite;
        soundButtonImage.Sprite = muted ? buttonDisableSprite : buttonEnableSprite;
        soundStatusLabel.OutlineColor = muted ? disableOutlinecolor : enableOutlineColor;
        soundStatusLabel.Content = muted ? Localized.Text("settings.sound_off", "Sound: Off") : Localized.Text("settings.sound_on", "Sound: On");
    }
}
