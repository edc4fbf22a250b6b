/*
 * Prints the layout of the running game to the test output, for reading by a person. One test
 * lists the active buttons and texts with their rectangles as screens are opened, the other lists
 * the animation container of each popup. Neither asserts anything, so they fail only when
 * something throws.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Xunit.Abstractions;

namespace Game.Tests.Scratch;

public sealed class DumpTests(ITestOutputHelper output)
{
    [Fact]
    public void Dump()
    {
        using var game = new GameHost(beforeStart: () => DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]));
        game.Game.SetCash(1_000_000);
        UiInput.TapButton("UnlockKitchenCoin");
        game.Host.Step(2);
        // The passes share one game and close nothing in between, so RateButton is tapped with the
        // settings already opened, and its list can include what lies beneath.
        foreach (string open in new[] { "", "SettingsButton", "RateButton" })
        {
            if (open.Length > 0) { UiInput.TapButton(open); game.Host.Step(30); }
            output.WriteLine("== " + open);
            foreach (Button b in GameObject.FindObjectsOfType<Button>())
            {
                if (b.IsActiveAndEnabled) output.WriteLine(b.Name + " " + b.RectTransform!.WorldRect);
            }
            foreach (Text t in GameObject.FindObjectsOfType<Text>())
            {
                // Line breaks become spaces, so that each text takes a single line of output.
                if (t.IsActiveAndEnabled && t.Plain.Length > 0) output.WriteLine("  T " + t.Name + " '" + t.Plain.Replace("\n", " ") + "' " + t.RectTransform!.WorldRect);
            }
        }
    }
}
public sealed class DumpCards(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Cards()
    {
        using var game = new GameHost();
        foreach (Dumbwaiter.Game.Screens.ScreenPopup p in GameObject.FindObjectsOfType<Dumbwaiter.Game.Screens.ScreenPopup>(includeInactive: true))
        {
            var c = p.animContainer;
            // A popup may have no container; "same" tells whether the container is the popup's own
            // object or a separate one.
            output.WriteLine(p.Name + " card=" + (c is null ? "null" : c.GameObject.Name + " same=" + (c.GameObject == p.GameObject) + " " + c.Rect + " pos " + c.Position));
        }
    }
}
