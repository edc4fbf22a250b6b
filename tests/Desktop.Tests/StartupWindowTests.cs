/*
 * Plays a first and a second start of the game in one data folder and checks that the terms are
 * asked for only once. The first run starts from a reset folder, must log its scenes in order, and
 * is then clicked through to the settings. It has to quit before its files are checked and before
 * the second run starts on the same folder. The second run gets no --reset, so it finds the stored
 * consent.
 */
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>A first start and a second one in the real window: logo, terms, loading screen, game, the Privacy button.</summary>
[Collection(StartWindowCollection.Name)]
public sealed class StartupWindowTests : GameWindowHarness
{
    protected override string Lane => StartWindowCollection.Name;

    [WindowFact]
    public void AFirstStartAsksForTheTermsOnceAndTheSettingsOfferThePrivacyChoices()
    {
        string shot = Path.Combine(_dataDir, "settings.png");
        using (GameWindow first = GameWindow.Start(Lane, _dataDir, "--reset", "--screenshot", shot))
        {
            IReadOnlyList<string> lines = first.Process.Lines;
            int logo = Index(lines, "Scene loaded: Logo");
            int terms = Index(lines, TermsShown);
            int loading = Index(lines, "Scene loaded: Loading");
            int game = Index(lines, "Scene loaded: Game");
            Assert.True(logo < terms && terms < loading && loading < game, "logo, terms, loading screen, game:\n" + first.Process.Output);

            first.WaitForReport(r => r.HasButton("HudCanvas/SettingsButton"), "the settings button");
            // The Privacy button appears only once the settings screen is open, so its presence in
            // the report shows that the click arrived.
            first.ClickUntil("HudCanvas/SettingsButton", r => r.HasButton("SettingsPanel/PrivacyButton"), "the Privacy button on the settings screen");
            first.QuitAndReadSave();
        }

        Assert.True(File.Exists(shot));
        Assert.True(File.Exists(Path.Combine(_dataDir, "terms-consent.json")));
        using GameWindow second = GameWindow.Start(Lane, _dataDir);
        Assert.DoesNotContain(second.Process.Lines, l => l.Contains(TermsShown, StringComparison.Ordinal));
        second.QuitAndReadSave();
    }

    /// <summary>
    /// Gives the position of the first line that contains the text; later repeats do not count.
    /// </summary>
    private static int Index(IReadOnlyList<string> lines, string text)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        // Absent text ranks after any line found. With -1 a missing logo line would pass as the
        // earliest one.
        return int.MaxValue;
    }
}
