/*
 * Plays the game headlessly in English and Spanish and checks the words a player sees. Play drives
 * one session through the screens, two videos and the update panel, while Collect records the
 * visible labels with their hierarchy paths; the main test then matches the two recordings path by
 * path. The other tests cover switching language in the settings and keeping it over a restart,
 * the loading tips, the rate dialogs and the language chosen at first start. Taps find buttons by
 * object name, so renaming one in the scene breaks the walk.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Game.Tests.Production;
using Morla.Core;
using Morla.Core.Localization;

namespace Game.Tests.Localization;

public sealed class SpanishGameTests
{
    // Screens as a player opens them: the button that opens one and the one that closes it.
    private static readonly (string Open, string Close)[] s_screens =
    [
        ("SettingsButton", string.Empty),
        ("StatisticsButton", "StatisticsClose"),
        ("SettingsClose", string.Empty),
        ("ShopButton", string.Empty),
        ("ShopInventoryButton", "InventoryCloseButton"),
        ("LevelButton", "KitchenCloseButton"),
        ("ElevatorLevelButton", "ElevatorCloseButton"),
        ("RestaurantLevelButton", "RestaurantCloseButton"),
        ("OverviewButton", "OverviewCloseButton"),
        ("BoostButton", "BoostClose"),
        ("SettingsButton", string.Empty),
        ("RateButton", "RateLaterButton"),
        ("SettingsClose", string.Empty),
    ];

    // Texts that read the same in both languages.
    private static readonly HashSet<string> s_same = new(StringComparer.Ordinal) { "DUMBWAITER", "No", "English", "Español" };

    /// <summary>
    /// Runs the same session twice. Spot checks on known texts prove that the walk really reached
    /// the settings, ads and update panel; without them a screen that was never recorded could not
    /// fail the comparison below.
    /// </summary>
    [Fact]
    public void ASpanishSystemPlaysInSpanishOnEveryScreenWithNoEnglishLeftAndNoMissingText()
    {
        List<(string Path, string Text)> english = Play("en", expected: GameLanguage.English);
        List<(string Path, string Text)> spanish = Play("es", expected: GameLanguage.Spanish);

        Assert.DoesNotContain(spanish, t => t.Text.Contains(LocalizationManager.missingTextString, StringComparison.Ordinal));
        Assert.DoesNotContain(english, t => t.Text.Contains(LocalizationManager.missingTextString, StringComparison.Ordinal));
        Assert.Contains(spanish, t => t.Text == "Ajustes");
        Assert.Contains(spanish, t => t.Text == "Idioma: Español");
        Assert.Contains(english, t => t.Text == "Language: English");

        // The house ads, the toast of a video left early and the update panel are seen too.
        Assert.Contains(spanish, t => t.Text == "¡A cocinar!" || t.Text == "Entendido" || t.Text == "Genial");
        // Only the start is matched because the rest of the countdown text depends on the moment
        // it was recorded.
        Assert.Contains(spanish, t => t.Text.StartsWith("Recompensa en ", StringComparison.Ordinal));
        Assert.Contains(english, t => t.Text.StartsWith("Reward in ", StringComparison.Ordinal));
        Assert.Contains(spanish, t => t.Text == "Mira el vídeo entero para conseguir la recompensa.");
        Assert.Contains(english, t => t.Text == "Watch the whole video to get the reward.");
        Assert.Contains(spanish, t => t.Text == "Actualización necesaria");
        Assert.Contains(spanish, t => t.Path.EndsWith("BoostRemaining", StringComparison.Ordinal) && t.Text == "AUMENTO");

        // The same label in both languages must differ wherever it holds words.
        Dictionary<string, string> byPath = spanish.GroupBy(t => t.Path).ToDictionary(g => g.Key, g => g.First().Text);
        // Needs at least two letters, so a figure such as 1.5K is not taken for words. Each
        // remaining English label is compared with the first Spanish text recorded at its path; a
        // path seen only in English is passed over.
        string[] untranslated = english
            .Where(t => t.Text.Count(char.IsLetter) >= 2 && !s_same.Contains(t.Text))
            .Where(t => byPath.TryGetValue(t.Path, out string? other) && other == t.Text)
            .Select(t => t.Path + ": " + t.Text)
            .Distinct()
            .ToArray();
        Assert.True(untranslated.Length == 0, "Texts shown in English to a Spanish player (look them up with Localized.Text(key, base) and add the key with its Spanish text to assets/StreamingAssets/Localization.json): " + string.Join("; ", untranslated));
    }

    [Fact]
    public void TheSettingsSwitchTheLanguageAtOnceAndTheChoiceOutlivesARestart()
    {
        // A fresh folder name keeps saved data from other runs out of this test; both game
        // sessions below share it.
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameHost(dataPath: folder, language: "es", beforeStart: SkipTutorial))
            {
                Assert.True(UiInput.TapButton("SettingsButton"));
                game.Host.Step();
                Assert.Equal("Idioma: Español", Text("LanguageLabel"));
                // Gives the running game some state, so that the checks after the switch can tell
                // whether it was kept.
                game.Game.SetCash(500);

                Assert.True(UiInput.TapButton("LanguageButton"));
                game.Host.Step(3);

                Assert.Equal("Language: English", Text("LanguageLabel"));
                Assert.Equal("Settings", Text("SettingsTitleText"));
                // The switch has to happen in place: the settings window is still open and the
                // cash is intact.
                Assert.True(game.Game.PoUpOpen);
                // The expected 540 after SetCash(500) shows that the call does not simply assign
                // its argument.
                Assert.Equal(540, game.Database.cash);
                // The choice must reach both the saved preference, which the restart relies on,
                // and the localisation settings that look texts up.
                Assert.Equal(GameLanguage.English, PlayerPrefs.GetString(GameLanguage.PrefKey));
                Assert.Equal(GameLanguage.English, MorlaManager.settings.localizationLanguage);

                // The packages' panels (ads, update, privacy) follow the player's choice, not the system.
                Assert.Equal("Reward earned!", Dumbwaiter.Sdk.SdkText.Pick(Dumbwaiter.Sdk.Ads.FullscreenAdPanel.RewardEarnedText, Dumbwaiter.Sdk.Ads.FullscreenAdPanel.RewardEarnedSpanish));
                game.Host.Quit();
            }

            // The system still speaks Spanish; the player's choice wins.
            using (var again = new GameHost(dataPath: folder, language: "es"))
            {
                again.Host.Step();
                // Nobody opens the settings in this second session, so the title is looked up
                // among inactive objects too.
                Assert.Equal("Settings", TextIncludingHidden("SettingsTitleText"));
            }
        }
        finally
        {
            // Both hosts are disposed by now, even when an assertion failed, so the folder is
            // removed after they have finished with it.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheLoadingTipsAreInThePlayersLanguage()
    {
        string[] english;
        // The first host is gone before the second one starts, and the tips are read while their
        // own host is running.
        using (new HeadlessHost(new HostOptions { SystemLanguage = "en" }))
        {
            GameLanguage.Apply();
            english = Dumbwaiter.Game.Scenes.LoadingScene.Tips;
        }

        using (new HeadlessHost(new HostOptions { SystemLanguage = "es" }))
        {
            GameLanguage.Apply();
            string[] spanish = Dumbwaiter.Game.Scenes.LoadingScene.Tips;
            Assert.Equal(english.Length, spanish.Length);
            Assert.All(spanish, tip => Assert.DoesNotContain(LocalizationManager.missingTextString, tip, StringComparison.Ordinal));
            // No Spanish tip may equal any English one, at whatever position, so a single
            // untranslated tip fails.
            Assert.Empty(spanish.Intersect(english));
            Assert.Contains("Mira un vídeo para aumentar tus ingresos durante un rato.", spanish);
        }
    }

    [Theory]
    [InlineData("es", "¿Te gusta Dumbwaiter?", "No mucho")]
    [InlineData("en", "Do you enjoy Dumbwaiter?", "Not really")]
    public void TheRateDialogsSpeakThePlayersLanguage(string system, string question, string no)
    {
        using var host = new HeadlessHost(new HostOptions { SystemLanguage = system });
        GameLanguage.Apply();
        GameObject.Instantiate(Morla.Engagement.RateDialogs.RateDialog);
        GameObject.Instantiate(Morla.Engagement.RateDialogs.BonusRateDialog);
        host.Step();

        // Inactive texts count as well, because a dialog may hold parts that are hidden when it is
        // created.
        string[] texts = GameObject.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Plain).ToArray();
        Assert.Contains(question, texts);
        Assert.Contains(no, texts);
        Assert.DoesNotContain(texts, t => t.Contains(LocalizationManager.missingTextString, StringComparison.Ordinal));
    }

    /// <summary>
    /// The code is matched without regard to case, and any language other than the two supported
    /// ones, such as fr, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("es", GameLanguage.Spanish)]
    [InlineData("ES", GameLanguage.Spanish)]
    [InlineData("en", GameLanguage.English)]
    [InlineData("fr", GameLanguage.English)]
    [InlineData("iv", GameLanguage.English)]
    public void TheFirstStartFollowsTheSystemLanguage(string system, string language) =>
        Assert.Equal(language, GameLanguage.FromSystem(system));

    private static List<(string Path, string Text)> Play(string system, string expected)
    {
        // The callback runs after the scene is loaded but before the first frame, so the tutorial
        // is already done and the ads are set up when the game starts updating.
        using var game = new GameHost(language: system, beforeStart: () =>
        {
            SkipTutorial();
            ChainAds.Start();
            // The shipped creatives are added so that the house ads' own texts are among those
            // recorded.
            AdNetwork.Settings.creatives.AddRange(Resources.Load<AdNetworkSettings>(AdNetworkSettings.ResourceName)!.creatives);
        });
        Assert.Equal(expected, GameLanguage.Current);
        game.Game.SetCash(1_000_000);
        // Buys a floor with the cash just set; the LevelButton step in the walk needs a kitchen to
        // open.
        Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
        game.Host.Step(2);
        var seen = new List<(string, string)>();
        Collect(seen);
        foreach ((string open, string close) in s_screens)
        {
            // An entry's first name may itself be a closing button: SettingsClose is listed as a
            // step because the settings stay open while the statistics are visited.
            Assert.True(UiInput.TapButton(open), system + ": cannot tap " + open);
            game.Host.Step(2);
            Collect(seen);
            // An empty name leaves the screen open for the next entry, as the shop is for its
            // inventory button.
            if (close.Length > 0)
            {
                Assert.True(UiInput.TapButton(close), system + ": cannot tap " + close);
                game.Host.Step(2);
            }
        }

        // A video left early, then one watched to its end.
        Assert.True(ChainAds.WaitForVideo(game.Host), system + ": no video");
        Assert.True(UiInput.TapButton("BoostButton"));
        game.Host.Step(2);
        Assert.True(UiInput.TapButton("WatchAdBoost"));
        Assert.True(game.Host.RunUntil(() => AdNetwork.IsFullscreenAdShowing, 5), system + ": no video shown");
        game.Host.Step(2);
        Collect(seen);
        // Closing before the reward is paid brings up the message about watching the whole video,
        // which the next Collect picks up.
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        game.Host.Step(3);
        Collect(seen);
        Assert.True(ChainAds.WaitForVideo(game.Host), system + ": no second video");
        // The boost window is still open from the first video, so its button is tapped again
        // directly.
        Assert.True(UiInput.TapButton("WatchAdBoost"));
        // Stops as soon as the reward is paid while the ad is still present, to record the panel's
        // earned text before the video is finished and closed.
        Assert.True(game.Host.RunUntil(() => AdNetwork.FullscreenAd is { RewardPaid: true }, ChainAds.VideoSeconds + 5));
        Collect(seen);
        ChainAds.WatchToTheEnd(game.Host);
        Collect(seen);

        // Started directly, without a server check, just to bring the update panel on screen;
        // cancelling it leaves the session usable.
        new AppUpdateManager().StartUpdate(new AppUpdateInfo(UpdateAvailability.UpdateAvailable, "9.0.0", "https://example.invalid/get"), AppUpdateOptions.ImmediateAppUpdateOptions());
        game.Host.Step(2);
        Collect(seen);
        Assert.True(UiInput.TapButton(ImmediateUpdatePanel.CancelButtonName));
        game.Host.Step(2);
        return seen;
    }

    /// <summary>
    /// Marks steps 1 to 6 as done. Run it before the first frame, otherwise the tutorial may
    /// already have begun.
    /// </summary>
    private static void SkipTutorial() => DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);

    /// <summary>
    /// Adds to the list on each call, so a label that stays on screen is recorded repeatedly.
    /// Disabled and empty texts are skipped.
    /// </summary>
    private static void Collect(List<(string, string)> seen)
    {
        foreach (Text text in GameObject.FindObjectsOfType<Text>())
        {
            if (text.IsActiveAndEnabled && text.Plain.Length > 0)
            {
                seen.Add((PathOf(text.GameObject), text.Plain));
            }
        }
    }

    /// <summary>
    /// Builds the path from the root down, such as Canvas/Panel/Label. Siblings with the same name
    /// share a path, which is why callers must expect several texts for one path.
    /// </summary>
    private static string PathOf(GameObject go) =>
        go.Transform.Parent is { } parent ? PathOf(parent.GameObject) + "/" + go.Name : go.Name;

    /// <summary>
    /// Throws when no visible text has that name, which fails the test just as a wrong text would.
    /// </summary>
    private static string Text(string name) =>
        GameObject.FindObjectsOfType<Text>().First(t => t.GameObject.Name == name && t.IsActiveAndEnabled).Plain;

    private static string TextIncludingHidden(string name) =>
        GameObject.FindObjectsOfType<Text>(includeInactive: true).First(t => t.GameObject.Name == name).Plain;
}
