/*
 * Goes through every ScreenPopup, hidden ones included, and collects the buttons that lie off
 * their card, so one failure names them all.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Screens;

namespace Game.Tests.Scenes;

public sealed class DialogLayoutTests
{
    [Fact]
    public void EveryButtonOfEveryDialogSitsOnItsCard()
    {
        using var game = new GameHost();
        var misplaced = new List<string>();
        ScreenPopup[] dialogs = GameObject.FindObjectsOfType<ScreenPopup>(includeInactive: true);
        // Guards against an empty search, which would let the loop pass without checking anything.
        Assert.True(dialogs.Length >= 14, "dialogs found: " + dialogs.Length);
        foreach (ScreenPopup dialog in dialogs)
        {
            Rect card = dialog.animContainer!.WorldRect;
            foreach (Button button in dialog.GetComponentsInChildren<Button>(includeInactive: true))
            {
                // Only the centre has to be on the card, so a button may overhang its edge.
                if (!card.Contains(button.RectTransform!.WorldRect.Center))
                {
                    misplaced.Add(dialog.Name + "/" + button.Name);
                }
            }
        }

        Assert.Empty(misplaced);
    }
}
