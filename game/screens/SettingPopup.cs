using Dumbwaiter.Engine;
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

    public void Show(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play(SoundManager.Popup);
        }

        ScreenPopup.Toggle(popup, value);
    }

    public void MusicChange(bool muted)
    {
        musicIconImage.Sprite = muted ? musicDisableSprite : musicEnableSprite;
        musicButtonImage.Sprite = muted ? buttonDisableSprite : buttonEnableSprite;
        musicStatusLabel.OutlineColor = muted ? disableOutlinecolor : enableOutlineColor;
        musicStatusLabel.Content = muted ? "Music: Off" : "Music: On";
    }

    public void NotationChange(NumberNotation notation)
    {
        if (notationStatusLabel is not null)
        {
            notationStatusLabel.Content = "Numbers: " + NotationName(notation);
        }
    }

    public static string NotationName(NumberNotation notation) => notation switch
    {
        NumberNotation.Scientific => "Scientific",
        NumberNotation.Engineering => "Engineering",
        _ => "Letters",
    };

    public void SoundChange(bool muted)
    {
        soundIconImage.Sprite = muted ? soundDisableSprite : soundEnableSprite;
        soundButtonImage.Sprite = muted ? buttonDisableSprite : buttonEnableSprite;
        soundStatusLabel.OutlineColor = muted ? disableOutlinecolor : enableOutlineColor;
        soundStatusLabel.Content = muted ? "Sound: Off" : "Sound: On";
    }
}
