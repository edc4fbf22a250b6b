using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>
/// Without a screen open the window keeps its frame and draws it again only where something
/// changed: what it shows must be the frame drawn whole (the screenshot draws every draw in
/// line), with cooks at work, their cash counting and the building scrolled.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class KeptFrameWindowTests : GameWindowHarness
{
    protected override string Lane => GameWindowCollection.Name;

    [WindowFact]
    public void TheFrameDrawnAgainWhereItChangedShowsAsTheFrameDrawnWhole()
    {
        SeedRestaurant(floors: 6, cash: 1e6);
        string shot = Path.Combine(_dataDir, "kept.png");
        using GameWindow game = GameWindow.Start(Lane, _dataDir, "--screenshot", shot);
        Report report = game.WaitForReport(r => r.HasButton("Kitchen(Clone)/RoomBG"), "a kitchen");

        // Scrolled (every draw moves: drawn whole), then the cooks sent to the stove: they walk, their floor's cash counts.
        report = game.ScrollUp(2);
        foreach ((string name, _, _) in report.Buttons.Where(b => b.Name == "Kitchen(Clone)/RoomBG").ToList())
        {
            game.ClickUntil(name, _ => true, "the cooks sent");
        }

        Thread.Sleep(1500);
        game.Report();
        uint[] window = game.Capture(720, 1280);
        game.Process.Signal(15);
        Assert.Equal(0, game.Process.WaitForExit());
        Pictures.Keep("kept", window, 720, shot);

        // Between the two only the moving cooks differ, by a few frames' walk; a cook left where it
        // was, or a counter left at an old amount, would differ as much again.
        var frame = ScreenshotImage.Load(shot);
        int same = 0;
        for (int i = 0; i < window.Length; i++)
        {
            same += Pictures.Same(window[i], frame.At(i % 720, i / 720)) ? 1 : 0;
        }

        Assert.True(same > window.Length * 99L / 100, $"only {same * 100.0 / window.Length:F2} % of the window matches its frame drawn whole");
    }
}
