/*
 * Checks two things that span several scenes of the start: the screen views that are reported and
 * the rate prompt that outlives a scene change. Both tests run a whole StartupGame until the game
 * scene is active and then step a little further so that it can settle.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Scenes;
using Morla.Analytics;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Engagement;

namespace Game.Tests.Startup;

public sealed class StartupScreenViewTests
{
    [Fact]
    public void TheLogoTheLoadingScreenAndTheGameReportTheirViewsInTurn()
    {
        var views = new List<string>();
        // The observer is added in beforeStart because the StartupGame constructor ends by loading
        // the logo scene; added afterwards, it could miss the first view. A message without a
        // screen name is recorded as a question mark, which fails the comparison.
        using var game = new StartupGame(beforeStart: () => MessageManager.main.AddObserver(
            AnalyticsManager.TrackScreenMessageID,
            m => views.Add(m.TryGet(AnalyticsManager.ScreenNameKey, out string name) ? name : "?")));

        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == GameScene.Name, 30));
        game.Host.Step(3);

        Assert.Equal([LogoScene.Name, LoadingScene.Name, GameScene.Name], views);
    }

    [Fact]
    public void TheRatePromptStandsOverAnOpenGameScreenUnderTheStartupObjectAndGoesFirstOnEscape()
    {
        using var game = new StartupGame(s =>
        {
            s.prefabs!.Add(RateManager.TemplateName);
            s.LoadRateManager = true;
            s.rateSettings = new RateSettings { rateDialog = RateDialogs.RateDialogName };
        });
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == GameScene.Name, 30));
        game.Host.Step(3);
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(RateManager.TryToShowRate(0, null));
        game.Host.RunFor(0.4);

        Assert.Same(StartupGame.StartupObject, RateManager.Instance!.dialog!.Transform.Parent!.GameObject);
        // The settings screen lies open under the prompt. One Escape must close the prompt alone,
        // so the settings close button must still be found.
        Input.PressKey(KeyCode.Escape);
        game.Host.RunFor(0.4);
        Assert.False(RateManager.IsDialogOpen);
        Assert.NotNull(UiInput.FindButton("SettingsClose"));

        // Shown a second time to prove that dismissing it with Escape does not block the next
        // request and that its button can be reached above the settings screen.
        Assert.True(RateManager.TryToShowRate(0, null));
        game.Host.RunFor(0.4);
        Assert.True(UiInput.TapButton("RateYes"));
    }
}

