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
                if (t.IsActiveAndEnabled && t.Plain.Length > 0) output.WriteLine("  T " + t.Name + " '" + t.Plain.Replace("\n", " ") + "' " + t.RectTransform!.WorldRect);
            }
        }
    }
}
