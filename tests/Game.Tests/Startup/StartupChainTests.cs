/*
 * Follows the start of the app from the logo to the game scene and checks the order and timing of
 * its steps. Most tests build a StartupGame, adjust its settings through the configure callback,
 * and run the headless engine until a log line, an object or a scene appears. TimeWhen gives the
 * engine's clock at that moment, so waits are measured in engine time with a tolerance of a few
 * frames. Two tests use a bare HeadlessHost instead, because they need their own settings
 * instances or a settings folder that StartupGame would override.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Sdk.ConsentDialog;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Game.Tests.Startup;

/// <summary>Logo → splash → terms step → service managers → (1 s) → loading screen → game.</summary>
public sealed class StartupChainTests
{
    /// <summary>
    /// Tolerances are counted in frames of a sixtieth of a second, because a condition can be
    /// noticed only at a step and not between two.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheLogoWaitsItsTimeAndTheSceneFollowsOneSecondAfterTheTermsStep(int animationTime)
    {
        using var game = new StartupGame(s => s.animationTime = animationTime);

        double asked = game.TimeWhen(() => Debug.Contains("LoadGDPR"));
        // The clock value is compared directly with the wait, so it counts from the start of this
        // host. With animationTime 2 the terms step must come between 2 and 2.05 seconds.
        Assert.InRange(asked, animationTime, animationTime + (3 * Frame));
        Assert.Equal(LogoScene.Name, StartupGame.Scene);

        // No dialog was needed: the managers start under the startup object at once...
        game.Host.Step();
        Assert.NotNull(StartupGame.Managers?.GetComponent<MorlaManager>());
        Assert.False(StartupGame.TermsDialogShown);

        // ...and the next scene comes a second later, not before.
        double loaded = game.TimeWhen(() => StartupGame.Scene == LoadingScene.Name);
        // Measured from the terms step, not from the start, so the result is the same for both
        // rows: 1 second plus at most four frames, about 1.067.
        Assert.InRange(loaded - asked, 1.0, 1.0 + (4 * Frame));
        Assert.Equal(1, StartupGame.Count(StartupGame.TrackBaseLine));
        Assert.True(StartupGame.StartupObject!.GetComponent<LogoSceneManager>()!.yaLanzado);
    }

    [Fact]
    public void TheStartupObjectAndItsManagersLiveOnIntoTheGame()
    {
        // The advertisement manager is listed so that the managers object gets a child whose
        // parent can be checked once the game scene is active.
        using var game = new StartupGame(s => s.prefabs = [AdvertisementManager.ObjectName]);
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == GameScene.Name, 10));
        game.Host.Step();

        GameObject startup = StartupGame.StartupObject!;
        Assert.Same(game.Settings, startup.GetComponent<LogoSceneManager>()!.settings);
        Assert.Equal(1, startup.Transform.ChildCount);
        Assert.Equal("Managers(Clone)", startup.Transform.GetChild(0).GameObject.Name);
        // Both lookups must give the same object as the startup object's child, which shows that
        // the managers were carried through the scene changes and not created a second time.
        Assert.Same(StartupGame.Managers, GameObject.FindObjectOfType<MorlaManager>()!.GameObject);
        Assert.Same(StartupGame.Managers, AdvertisementManager.Instance!.Transform.Parent!.GameObject);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(1, MorlaManager.numAppLaunch);
    }

    [Fact]
    public void ModulesTakeTheStartupManagersSettingsBeforeTheRootsOwn()
    {
        using var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        var scene = new MorlaSettings { encryptedPlayerPrefs = false, prefabs = [AdvertisementManager.ObjectName] };
        // This second settings object has the same contents as the first, so only the identity
        // check with Assert.Same can tell which of the two a module received.
        MorlaManager._settings = new MorlaSettings { encryptedPlayerPrefs = false, prefabs = [AdvertisementManager.ObjectName] };
        LogoSceneManager.CreateStartupObject(m => m.settings_Tamsel = scene).CreateManagers();
        host.Step(2);

        Assert.Same(scene, AdvertisementManager.Instance!.ResolveSettings());
        Assert.Same(scene, LogoSceneManager.SettingsFor(AdvertisementManager.Instance));
    }

    [Fact]
    public void LoadSceneCalledAgainNeitherLoadsTwiceNorPostsTwice()
    {
        using var game = new StartupGame();
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 5));
        LogoSceneManager startup = LogoSceneManager.Instance!;

        // The scene has already been loaded by the normal start. The two extra calls must add
        // neither a TrackBase line nor a scene-loaded line, and Count matches whole lines, so each
        // must stay at exactly one.
        startup.LoadScene();
        startup.LoadScene();
        game.Host.Step(2);

        Assert.Equal(1, StartupGame.Count(StartupGame.TrackBaseLine));
        Assert.Equal(1, StartupGame.Count("Scene loaded: " + LoadingScene.Name));
    }

    [Fact]
    public void AnEmptySceneToLoadKeepsTheAppOnTheLogoWithoutTermsStepOrManagers()
    {
        using var game = new StartupGame(s => s.sceneToLoad = string.Empty);
        // Five seconds are well beyond the zero logo wait and the one-second pause before a scene
        // change, so a start that went on regardless would show by now.
        game.Host.RunFor(5);

        Assert.Equal(LogoScene.Name, StartupGame.Scene);
        Assert.False(Debug.Contains("LoadGDPR"));
        Assert.Null(StartupGame.Managers);
    }

    [Fact]
    public void ASplashWithAButtonWaitsForTheTap()
    {
        using var game = new StartupGame(s =>
        {
            s.animationTime = 1;
            s.splashPanel = LogoScene.SplashPanelName;
        });
        Assert.True(game.Host.RunUntil(() => GameObject.Find(LogoScene.PlayButtonName) is not null, 2));
        // Thirty seconds against an animationTime of 1 show that no timer moves this splash on.
        game.Host.RunFor(30);
        Assert.False(Debug.Contains("LoadGDPR"));

        Assert.True(UiInput.TapButton(LogoScene.PlayButtonName));
        // The second tap comes before the engine steps, while the button still exists. It must
        // find its target yet not start the terms step again, so LoadGDPR is logged once.
        Assert.True(UiInput.TapButton(LogoScene.PlayButtonName));
        game.Host.Step();
        Assert.Equal(1, StartupGame.Count("LoadGDPR"));
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 2));
    }

    [Fact]
    public void ASplashWithoutAButtonMovesOnAfterAnotherLogoWait()
    {
        // Templates are the game's own: registered once its engine is up.
        using var game = new StartupGame(
            s =>
            {
                s.animationTime = 1;
                s.splashPanel = "QuietSplash";
            },
            beforeStart: () => MorlaTemplates.Register(new Prefab("QuietSplash", root => root.AddComponent<Image>())));

        Assert.True(game.Host.RunUntil(() => GameObject.Find("QuietSplash(Clone)") is not null, 2));
        double shown = Time.RealtimeSinceStartup;
        double asked = game.TimeWhen(() => Debug.Contains("LoadGDPR"));
        // The splash gets the same wait as the logo, here 1 second. The range is open on both
        // sides because both moments are rounded to a frame.
        Assert.InRange(asked - shown, 1.0 - (2 * Frame), 1.0 + (2 * Frame));
    }

    [Fact]
    public void TheLoadingBarStartsAtZeroAndTheGameShowsWhenItsTimeIsUpThoughTheLoadWasDoneEarlier()
    {
        using var game = new StartupGame(s => s.loadingTime = 3f);
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 5));
        game.Host.Step();
        // The bar is timed from here, one step after the loading scene became active, so the later
        // limits allow for about a frame on either side.
        double start = Time.RealtimeSinceStartup;
        Loading loading = Object<Loading>();
        Assert.Equal("0%", loading.progressText!.Content);
        Assert.Equal(0f, loading.progressFill!.FillAmount);

        game.Host.RunFor(1.5);
        // Half of the 3-second loadingTime has passed, so the fill should be near 1.5 / 3 = 0.5.
        // The range allows for frame rounding, while the label must read exactly 50%.
        Assert.InRange(loading.progressFill.FillAmount, 0.45f, 0.55f);
        Assert.Equal("50%", loading.progressText.Content);
        Assert.True(loading.Operation!.Progress >= 0.9f, "the game scene itself is loaded long before the bar ends");
        // Progress of at least 0.9 on an operation that is not done means the loaded scene is
        // being held back until the bar ends.
        Assert.False(loading.Operation.IsDone);

        double shown = game.TimeWhen(() => StartupGame.Scene == GameScene.Name, 5);
        Assert.InRange(shown - start, 3.0 - Frame, 3.0 + (3 * Frame));
        Assert.NotNull(GameManager.Instance);
    }

    [Fact]
    public void TheLoadingScreenShowsOneOfItsTips()
    {
        using var game = new StartupGame(s => s.loadingTime = 3f);
        Assert.True(game.Host.RunUntil(() => StartupGame.Scene == LoadingScene.Name, 5));
        game.Host.Step();

        SplashTips tips = Object<SplashTips>();
        Assert.Contains(tips.Tips!.Content, LoadingScene.Tips);
    }

    /// <summary>
    /// The first row is a marker for writing no file at all. The others are a JSON text cut off in
    /// the middle and a text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("{ \"sceneToLoad\": \"Loading\", ")]
    [InlineData("<html>not settings</html>")]
    public void SettingsThatCannotBeFoundOrReadQuitWithMinusOneAndOneLine(string content)
    {
        string folder = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string shipped = Resources.Folder;
        try
        {
            if (content != "missing")
            {
                File.WriteAllText(Path.Combine(folder, MorlaSettings.ResourceName + ".json"), content);
            }

            // The host is built without RethrowExceptions, since this test is about how the app
            // itself reports the failure. The folder is switched after the host exists and before
            // the logo scene loads its settings.
            using var host = new HeadlessHost(new HostOptions());
            Resources.Folder = folder;
            LogoScene.Register();
            SceneManager.LoadScene(LogoScene.Name);
            host.Step(3);

            Assert.Equal(-1, Application.QuitRequested);
            // The unreadable file is named once; then the one error of the startup scene.
            string[] errors = Debug.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
            Assert.Equal(LogoSceneManager.SettingsNotFound, errors[^1]);
            // A missing file gives just the startup error. An unreadable one gives two, its own
            // first and the startup error last.
            Assert.Equal(content == "missing" ? 1 : 2, errors.Length);
            Assert.DoesNotContain(Debug.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
            Assert.False(Debug.Contains("LoadGDPR"));
        }
        finally
        {
            // The resource folder is static, so it is put back for later tests. The host is
            // already disposed here, because its using scope ends with the try block.
            Resources.Folder = shipped;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws with the type's name when the component is absent, so a test stops at the lookup and
    /// not at a later null reference.
    /// </summary>
    private static T Object<T>()
        where T : Component => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
}
