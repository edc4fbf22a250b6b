using Dumbwaiter.Engine;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Screens;

/// <summary>Asks the player to rate the game and sends them to its store page.</summary>
public sealed class Rating : Component
{
    public GameObject popup = null!;
    public string marketURL = string.Empty;

    public void Show(bool value) => ScreenPopup.Toggle(popup, value);

    public void Rate()
    {
        ScreenPopup.Close(popup);
        Application.OpenURL(marketURL);
    }

    public void Close() => ScreenPopup.Close(popup);
}
