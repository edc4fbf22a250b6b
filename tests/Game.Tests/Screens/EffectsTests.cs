/*
 * Exercises what follows a player's action: coins that carry a payout, pooled copies, sound
 * switches, notifications, outgoing links and the roof chef's animations. Effects are read from
 * logs such as AudioLog and Application.OpenedUrls, and AudioLog is cleared before its content is
 * counted or compared, since the game makes sounds of its own. The restart tests run two hosts in
 * turn on the same data folder, and the first must be disposed before the second starts.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Services;
using PrefsFile = Morla.Core.PrefsFile;

namespace Game.Tests.Screens;

public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has a folder name
    /// to itself and saved settings can not leak between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-effects-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the restart tests hand the folder to a host, so for the others it may never have
        // been created, and deleting it would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(100, 8, 96)] // 12.5 a coin rounds to 12
    [InlineData(0, 8, 0)]
    [InlineData(10, 4, 8)] // 2.5 rounds to 2
    [InlineData(35, 4, 36)] // 8.75 rounds to 9
    public void CoinsCreditTheirRoundedShareAsTheyLand(double payout, int coins, double credited)
    {
        using var game = new GameHost();
        CoinItemPool pool = Sale(game).saleCoins!;
        // The number of coins is set before Pool is called, because it decides how the payout is
        // divided.
        pool.itemCount = coins;
        double before = game.Database.cash;
        AudioLog.Clear();

        pool.Pool(Sale(game).saleCoinsTarget!, payout);
        // Launching the coins credits nothing yet; the cash changes only as they land.
        Assert.Equal(before, game.Database.cash);
        Assert.Equal(SoundManager.Collect, AudioLog.Played[0]);
        // Each landing plays one Cash sound, so the sound count tells how many coins have arrived.
        // The 30 steps after it would bring out a surplus coin or a late credit.
        Assert.True(game.Host.RunUntil(() => AudioLog.Count(SoundManager.Cash) == coins, 10));
        game.Host.Step(30);

        // The share is rounded per coin and then summed, so the total can differ from the payout
        // in either direction: 10 over 4 coins credits 4 x 2 = 8, and 35 over 4 credits 4 x 9 =
        // 36.
        Assert.Equal(before + credited, game.Database.cash);
        Assert.Equal(coins, AudioLog.Count(SoundManager.Cash));
        Assert.DoesNotContain(GameObject.FindObjectsOfType<CoinItem>(), c => c.movement);

        // Landed coins wait in the pool and fly again.
        int made = GameObject.FindObjectsOfType<CoinItem>(includeInactive: true).Length;
        pool.Pool(Sale(game).saleCoinsTarget!, payout);
        Assert.True(game.Host.RunUntil(() => AudioLog.Count(SoundManager.Cash) == 2 * coins, 10));
        // The log still holds the first flight, hence the wait for twice the coins. The number of
        // coin objects, inactive ones included, must not have grown.
        Assert.Equal(made, GameObject.FindObjectsOfType<CoinItem>(includeInactive: true).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APayoutStillFlyingWhenTheAppLeavesIsInTheSave(bool quit)
    {
        using var game = new GameHost();
        CoinItemPool pool = Sale(game).saleCoins!;
        pool.itemCount = 8;
        double before = game.Database.cash;

        pool.Pool(Sale(game).saleCoinsTarget!, 800);
        game.Host.Step(4);
        // Makes sure that coins really are in the air when the app leaves; had they all landed
        // within the four steps, the rest would prove nothing.
        Assert.Contains(GameObject.FindObjectsOfType<CoinItem>(), c => c.movement);
        if (quit)
        {
            game.Host.Quit();
        }
        else
        {
            game.Host.SendToBackground();
        }

        // The save must hold the whole 800, including the shares of coins that had not landed, and
        // no coin may be left flying that could pay again.
        Assert.Contains("\"cash\":" + (before + 800), game.SavedText);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<CoinItem>(), c => c.movement);

        // Nothing is paid twice once the game goes on.
        if (!quit)
        {
            game.Host.ReturnFromBackground(TimeSpan.FromSeconds(1));
        }

        game.Host.RunFor(3);
        Assert.Equal(before + 800, game.Database.cash);
    }

    [Fact]
    public void PrespawnedCopiesAreTheOnesSpawned()
    {
        using var game = new GameHost();
        Prefab template = Sale(game).jumpCashPrefab;
        ObjectPool.Prespawn(template, 3);
        // The second call asks for 5 but the queue stays at 3, so prespawning the same template
        // again adds nothing.
        ObjectPool.Prespawn(template, 5);
        game.Host.Step();
        // The pools are keyed by the template's name, so two templates sharing a name would share
        // a queue.
        GameObject[] queued = ObjectPool.Instance.pools[template.Name].ToArray();
        Assert.Equal(3, queued.Length);
        Assert.All(queued, q => Assert.False(q.ActiveSelf));

        var position = new System.Numerics.Vector3(100f, 200f, 0f);
        GameObject first = ObjectPool.Spawn(template, position, System.Numerics.Vector3.Zero);
        // Copies leave the queue in the order they were made, already active, placed, and bearing
        // the template's name.
        Assert.Same(queued[0], first);
        Assert.True(first.ActiveSelf);
        Assert.Equal((template.Name, position), (first.Name, first.Transform.Position));

        // An empty queue makes a new copy; a despawned one queues up again.
        ObjectPool.Spawn(template, position, System.Numerics.Vector3.Zero);
        ObjectPool.Spawn(template, position, System.Numerics.Vector3.Zero);
        // The first three spawns used up the prespawned copies, so this fourth one must be a newly
        // made object. Once despawned it is the only one waiting, which is why the next spawn has
        // to return it.
        GameObject made = ObjectPool.Spawn(template, position, System.Numerics.Vector3.Zero);
        Assert.DoesNotContain(made, queued);
        ObjectPool.Despawn(made);
        Assert.False(made.ActiveSelf);
        Assert.Same(made, ObjectPool.Spawn(template, position, System.Numerics.Vector3.Zero));
    }

    [Theory]
    [InlineData("MusicButton", "Music: ")]
    [InlineData("SoundButton", "Sound: ")]
    public void ASwitchedOffSoundStaysOffAfterARestart(string button, string label)
    {
        // The inner block disposes the first host before the second opens the same folder, which
        // makes the second start a true restart from saved data.
        using (var game = new GameHost(dataPath: _folder))
        {
            Text status = Status(button);
            Assert.Equal(label + "On", status.Content);
            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.True(game.Game.PoUpOpen);
            Assert.True(UiInput.TapButton(button));
            Assert.Equal(label + "Off", status.Content);
            Assert.Equal("button_grey", Status(button).GameObject.Parent!.GetComponent<Image>()!.Sprite!.Name);
            Assert.EndsWith("_off", Status(button).GameObject.Parent!.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
            Assert.True(Source(button).Mute);
            game.Host.Quit();
        }

        using var again = new GameHost(dataPath: _folder);
        Assert.Equal(label + "Off", Status(button).Content);
        Assert.True(Source(button).Mute);
        // The stored flags work in reverse: true means switched off. Reading them as "enabled"
        // would invert the setting.
        Assert.True(button == "MusicButton" ? again.Database.soundSetting.music : again.Database.soundSetting.sound);

        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton(button));
        Assert.Equal(label + "On", Status(button).Content);
        // A switch restored as off must still toggle back on, so the label, the saved state and
        // the audio source have to agree after loading.
        Assert.False(Source(button).Mute);
        Assert.True(UiInput.TapButton("SettingsClose"));
        Assert.False(again.Game.PoUpOpen);
    }

    [Fact]
    public void ASecondWarningReplacesTheFirstAndAppearsAfresh()
    {
        using var game = new GameHost();
        Notification notification = Notification.instance!;
        notification.Warning("First");
        game.Host.RunFor(1);
        // After a second the warning has settled at full size, which gives the next check
        // something to differ from.
        Assert.Equal(1f, notification.warningPopup.Transform.LocalScale.X, 3);

        notification.Warning("Second");
        game.Host.Step();
        Assert.Equal("Second", notification.warning.Content);
        Assert.True(notification.warningPopup.ActiveSelf);
        // One step into the second warning the scale is back between 0.8 and 0.95, so its entrance
        // started again instead of staying at 1.
        Assert.InRange(notification.warningPopup.Transform.LocalScale.X, 0.8f, 0.95f);
        // This is about 2.7 s after the first warning but only 1.7 s after the second, so the
        // popup must not be hidden on the first one's schedule.
        game.Host.RunFor(1.7);
        Assert.True(notification.warningPopup.ActiveSelf);

        // A warning goes away by itself.
        game.Host.RunFor(3);
        Assert.False(notification.warningPopup.ActiveSelf);
    }

    [Fact]
    public void AConfirmationRunsItsActionOnlyOnYes()
    {
        using var game = new GameHost();
        Notification notification = Notification.instance!;
        int yes = 0;
        AudioLog.Clear();
        notification.Confirm(() => yes++, "Sell it for <color=#00B5FFFF>5</color> diamond?");
        // Plain is the text without its colour tags, as the player reads it.
        Assert.Equal("Sell it for 5 diamond?", notification.confirm.Plain);
        Assert.Contains(SoundManager.Popup, AudioLog.Played);
        Assert.True(UiInput.TapButton("ConfirmNo"));
        game.Host.RunFor(0.3);
        Assert.False(notification.confirmPopup.ActiveSelf);
        Assert.Equal(0, yes);

        notification.Confirm(() => yes++, "Again?");
        Assert.True(UiInput.TapButton("ConfirmYes"));
        // The action has run by the time the tap returns, with no step of the host needed, while
        // the popup is given 0.3 s to close.
        Assert.Equal(1, yes);
        Assert.Null(notification.done);
        game.Host.RunFor(0.3);
        Assert.False(notification.confirmPopup.ActiveSelf);
    }

    [Fact]
    public void OnlySoundsOfTheSoundtrackPlay()
    {
        using var game = new GameHost();
        AudioLog.Clear();
        SoundManager.Instance.Play("Trumpet");
        // A name outside the soundtrack is ignored silently: nothing is logged and nothing is
        // thrown.
        Assert.Empty(AudioLog.Played);
        SoundManager.Instance.Play(SoundManager.Upgrade);
        Assert.Equal([SoundManager.Upgrade], AudioLog.Played);
    }

    [Fact]
    public void TheSupportMailCarriesTheGameVersionAndLanguage()
    {
        using var game = new GameHost();
        Application.Version = "1.4.2";
        Application.SystemLanguage = "es";
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("SupportButton"));
        // Decoded, the subject reads "## Dumbwaiter ## (Version: 1.4.2 - Spanish) Support Mail",
        // with the code "es" turned into the language's English name. The body is a dashed line
        // followed by a line break.
        Assert.Equal(
            "mailto:support@dumbwaiter.example?subject=%23%23%20Dumbwaiter%20%23%23%20(Version%3A%201.4.2%20-%20Spanish)%20Support%20Mail&body=-------------------------------------%0A",
            Application.OpenedUrls[^1]);

        // The address is the toast's, in good news' colour, and not shown twice.
        game.Host.Step();
        Assert.Equal("No mail? Write to support@dumbwaiter.example", Notification.instance!.warning.Content);
        Assert.True(Notification.instance.ShowsSuccess);
        Assert.Equal(string.Empty, AddressNotice.Shown);
    }

    [Theory]
    [InlineData("iv")]
    [InlineData("")]
    [InlineData("qqq")]
    public void ASupportMailFromAMachineWithoutALanguageSaysUnknown(string language)
    {
        using var game = new GameHost();
        // The code "iv" is what .NET reports for its invariant culture. It names no real language,
        // so like the made-up "qqq" it must come out as Unknown.
        Application.SystemLanguage = language;
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("SupportButton"));
        Assert.Contains("%20-%20Unknown)%20Support%20Mail", Application.OpenedUrls[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void RatingOpensTheStorePage()
    {
        using var game = new GameHost();
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("RateButton"));
        Assert.True(UiInput.TapButton("RateNowButton"));
        Assert.Equal("https://store.example.com/apps/dumbwaiter", Application.OpenedUrls[^1]);
        game.Host.RunFor(0.3);
        Assert.False(GameObject.FindObjectOfType<Rating>()!.popup.ActiveSelf);
        Assert.Equal("No browser opened? Visit https://store.example.com/apps/dumbwaiter", AddressNotice.Shown);
        // Leaving for the store must not change the setting that keeps the screen awake.
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void TheChefNeverRepeatsAnAnimation()
    {
        // The fixed seed makes the chef's picks the same on each run, so a failure can be
        // reproduced.
        using var game = new GameHost(seed: 7);
        Figure chef = GameObject.Find("RoofChef")!.GetComponent<Figure>()!;

        // The chef changes every four seconds; one look in the middle of each period sees
        // every pick, so a pick of the same clip again shows as two equal looks in a row.
        var looks = new List<string>();
        game.Host.RunFor(2f);
        for (int period = 0; period < 40; period++)
        {
            looks.Add(chef.CurrentClip!);
            game.Host.RunFor(4f);
        }

        // Requires four different clips over the 40 looks; a chef that only alternated between two
        // would pass the loop below.
        Assert.Equal(4, looks.Distinct().Count());
        for (int i = 1; i < looks.Count; i++)
        {
            Assert.NotEqual(looks[i - 1], looks[i]);
        }
    }

    [Fact]
    public void TheFrameworkSoundSwitchesLiveInThePreferenceFile()
    {
        using (var game = new GameHost(dataPath: _folder))
        {
            var sounds = new GameObject("Sounds").AddComponent<AudioSource>();
            var music = new GameObject("Music").AddComponent<AudioSource>();
            Assert.True(SoundSwitches.SoundsOn);
            Assert.True(SoundSwitches.MusicOn);
            SoundSwitches.SoundsOn = false;
            // Changing a switch is followed by an explicit apply to each source. With only the
            // sounds off, the volumes come out as 0 and 1, which shows that the two switches are
            // independent.
            SoundSwitches.ApplySounds(sounds);
            SoundSwitches.ApplyMusic(music);
            Assert.Equal((0f, 1f), (sounds.Volume, music.Volume));
            // This block ends without quitting the game, so the preferences are flushed by hand
            // for the second host to read.
            PrefsFile.Flush();
        }

        using var again = new GameHost(dataPath: _folder);
        Assert.False(SoundSwitches.SoundsOn);
        Assert.True(SoundSwitches.MusicOn);
    }

    private static RestaurantController Restaurant(GameHost game) => (RestaurantController)game.Game.restaurant!;

    /// <summary>
    /// The sale effects sit on the same object as the restaurant's controller, and their coins and
    /// jumping cash supply the pool tests.
    /// </summary>
    private static SaleEffects Sale(GameHost game) => Restaurant(game).GetComponent<SaleEffects>()!;

    private static Text Status(string button)
    {
        // The labels are also read while the settings screen is closed, so the search has to
        // include inactive objects.
        SettingPopup setting = GameObject.FindObjectOfType<SettingPopup>(includeInactive: true)!;
        return button == "MusicButton" ? setting.musicStatusLabel : setting.soundStatusLabel;
    }

    private static AudioSource Source(string button) =>
        button == "MusicButton" ? SoundManager.Instance.musicSource! : SoundManager.Instance.soundSource!;
}
