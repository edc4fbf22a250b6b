/*
 * Tests the shop's free diamonds: the daily gift, the rewarded videos with their limit and
 * cooldown, and the clock that decides when either comes back. Most tests prepare the saved data
 * and the time service address in beforeStart, so the first time check already sees them, then
 * call Wait until that check has finished before asserting. TimeServer plays the service on a real
 * local socket; other tests run without a service, on the device clock. Sending the host to the
 * background and returning triggers a fresh check.
 */
using System.Net;
using System.Text;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;
using Game.Tests.Production;
using Morla.Ads;
using TestSupport;

namespace Game.Tests.Screens;

public sealed class ShopFreeDiamondsTests : IDisposable
{
    /// <summary>
    /// The same message is expected for the daily gift and for a video, since both pay 5 diamonds
    /// here.
    /// </summary>
    private const string Received = "Received <color=#00FFDFFF>5</color> diamonds";

    // Local time is five hours ahead of UTC, so the service's day and the UTC day differ at night.
    private static readonly TimeZoneInfo s_zone = TimeZoneInfo.CreateCustomTimeZone("Plus5", TimeSpan.FromHours(5), "Plus5", "Plus5");

    /// <summary>
    /// Each test case has its own server on its own port, so the answers and request count set up
    /// by one case do not reach another.
    /// </summary>
    private readonly TimeServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void ANewPlayerFindsTheGiftWaitingAndTakesIt()
    {
        using var game = new GameHost(beforeStart: () => ShopTests.FreeCoin().timeServiceUrl = _server.Url);
        GetFreeCoin free = Wait(game);
        Assert.Equal("/Brontavel/Time.php", _server.LastPath);
        // These pairs read as gift button, then video button: the two swap places, so exactly one
        // is active before and after the gift is taken.
        Assert.Equal((true, false), (free.freeCashButton.ActiveSelf, free.watchAdsButton.ActiveSelf));
        Assert.All(free.notification, b => Assert.True(b.ActiveSelf));
        Assert.True(UiInput.TapButton("ShopButton"));
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("FreeCashButton"));

        // A new game holds 7 diamonds, so the gift of 5 makes 12, in the data and on the shop's
        // label alike.
        Assert.Equal((12, "12"), (game.Database.diamond, game.Game.shopScreenDiamond!.Content));
        Assert.Equal(Received, Notification.instance!.warning.Content);
        Assert.Equal(1, AudioLog.Count(SoundManager.Rewarded));
        Assert.False(game.Database.freeCashData.free);
        Assert.Equal((false, true), (free.freeCashButton.ActiveSelf, free.watchAdsButton.ActiveSelf));
        Assert.All(free.notification, b => Assert.False(b.ActiveSelf));
        Assert.False(UiInput.TapButton("FreeCashButton"));
        // The tap failed because the button is hidden. Calling the method directly skips the
        // button and shows that the method itself refuses a second gift on the same day.
        free.GetFreeCash();
        Assert.Equal(12, game.Database.diamond);
    }

    [Fact]
    public void TheGiftComesBackOnTheNextCalendarDayOfTheServiceNotTheDevice()
    {
        // 22:00 local on the 15th, by the service.
        _server.Time = new DateTime(2026, 1, 15, 17, 0, 0, DateTimeKind.Utc);
        using var game = new GameHost(beforeStart: () =>
        {
            Clock.LocalZone = s_zone;
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
        });
        GetFreeCoin free = Wait(game);
        // 17:00 UTC plus the zone's five hours is 22:00, so currentTime holds the service's answer
        // converted to local time. The stamp saved with the gift uses that same value.
        Assert.Equal(new DateTime(2026, 1, 15, 22, 0, 0), free.currentTime);
        free.GetFreeCash();
        Assert.Equal("01/15/2026 22:00:00", game.Database.freeCashData.lastTimeGetFree);

        // The device clock says the next evening, the service an hour later: still the same day.
        game.Host.SendToBackground();
        // The service moves to 23:00 local on the 15th while the device is away for 20 hours. A
        // check that trusted the device would see the 16th and offer the gift.
        _server.Time = _server.Time.AddHours(1);
        game.Host.ReturnFromBackground(TimeSpan.FromHours(20));
        Wait(game);
        Assert.False(game.Database.freeCashData.free);
        Assert.False(free.freeCashButton.ActiveSelf);

        // Ten past midnight by the service: a new day, two hours after the gift was taken.
        game.Host.SendToBackground();
        // 18:00 plus 70 minutes is 19:10 UTC, which is 00:10 on the 16th in the zone while UTC is
        // still on the 15th. Comparing UTC days, or waiting for 24 hours to pass, would both miss
        // this new day.
        _server.Time = _server.Time.AddMinutes(70);
        game.Host.ReturnFromBackground(TimeSpan.FromMinutes(1));
        Wait(game);
        Assert.True(game.Database.freeCashData.free);
        Assert.True(free.freeCashButton.ActiveSelf);
        Assert.All(free.notification, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void TheSameDateOfALaterYearIsANewDayToo()
    {
        _server.Time = new DateTime(2027, 1, 15, 9, 0, 0, DateTimeKind.Utc);
        using var game = new GameHost(startUtc: _server.Time, beforeStart: () =>
        {
            FreeCoinData data = DataManager.Instance.database.freeCashData;
            data.free = false;
            // Month and day equal the service's date and only the year differs, so a comparison
            // that ignores the year would keep the gift back.
            data.lastTimeGetFree = "01/15/2026 08:00:00";
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
        });

        Wait(game);

        Assert.True(game.Database.freeCashData.free);
    }

    [Theory]
    [InlineData(200, "not a time")]
    [InlineData(200, "")]
    [InlineData(200, "-60")]
    [InlineData(500, "1768500000")]
    [InlineData(404, "")]
    [InlineData(0, "")]
    public void WithoutAnAnswerNoDayChangeAndNoVideoResetIsApplied(int status, string body)
    {
        _server.Status = status;
        _server.Body = body;
        using var game = new GameHost(beforeStart: () =>
        {
            // The saved gift is five days old, so any accepted answer from the service would set
            // free to true. That makes the unchanged false below proof that the answer was
            // refused.
            FreeCoinData data = DataManager.Instance.database.freeCashData;
            data.free = false;
            data.watchAds = 3;
            data.lastTimeGetFree = "01/10/2026 08:00:00";
            data.lastTimeWatchAd = "01/15/2026 11:59:00";
            // Status 0 is not an HTTP status here; it selects the address where nobody listens, so
            // the connection itself fails. The row with status 500 carries a readable time, which
            // must be ignored because of the status.
            ShopTests.FreeCoin().timeServiceUrl = status == 0 ? _server.ClosedUrl : _server.Url;
        });

        // The saved cooldown runs by the device clock while the service is asked.
        GetFreeCoin free = ShopTests.FreeCoin();
        // The last video was at 11:59:00 and the device starts at noon, so 60 of the 300 seconds
        // are gone and 4 minutes remain. Zero seconds are left out of the text.
        Assert.Equal("4m", free.watchAdsRemaining.Content);
        Assert.True(free.watchAdsRemaining.GameObject.ActiveSelf);
        Wait(game);
        game.Host.Step();

        Assert.Null(free.currentTime);
        Assert.Equal((false, 3), (game.Database.freeCashData.free, game.Database.freeCashData.watchAds));
        Assert.Equal((false, true), (free.freeCashButton.ActiveSelf, free.watchAdsButton.ActiveSelf));
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("GetFreeCoin >> time service", StringComparison.Ordinal));
        Assert.True(free.cooldown);
    }

    /// <summary>Answers a hostile or broken service gives; none may be believed, and each is told in one short line.</summary>
    [Theory]
    [InlineData("two megabytes of text")]
    [InlineData("a time padded to two megabytes")]
    [InlineData("a redirect to itself")]
    [InlineData("a redirect to a good time")]
    [InlineData("the year 2099")]
    [InlineData("the year 1970")]
    [InlineData("an answer slower than the time-out")]
    public void ABadAnswerIsRefusedAndToldInOneShortLine(string answer)
    {
        switch (answer)
        {
            case "two megabytes of text":
                _server.Body = new string('x', 2_000_000);
                break;
            case "a time padded to two megabytes":
                // The number at the front is a good time, so the answer's size is what has to get
                // it refused.
                _server.Body = "1768478400" + new string(' ', 2_000_000);
                break;
            case "a redirect to itself":
                _server.Status = 302;
                // The path asked for redirects to itself, so a client that follows redirects would
                // come back again and again. The request count of 1 below rules that out.
                _server.Location = GetFreeCoin.TimePath;
                break;
            case "a redirect to a good time":
                _server.Status = 302;
                // This path answers 200 with a believable time. A client that followed the
                // redirect would accept it and bring the gift back, so the refusal must happen at
                // the redirect.
                _server.Location = "/elsewhere";
                break;
            case "the year 2099":
                _server.Time = new DateTime(2099, 1, 3, 12, 0, 0, DateTimeKind.Utc);
                break;
            case "the year 1970":
                // Zero parses as a valid time in TryReadTime, so it is refused here for being
                // implausible, not for being unreadable.
                _server.Body = "0";
                break;
            default:
                // The answer is held for three seconds while the client's time-out is set to one
                // below, so the client gives up first.
                _server.StallSeconds = 3;
                break;
        }

        using var game = new GameHost(beforeStart: () =>
        {
            FreeCoinData data = DataManager.Instance.database.freeCashData;
            data.free = false;
            data.lastTimeGetFree = "01/10/2026 08:00:00";
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
            ShopTests.FreeCoin().timeServiceTimeout = 1;
        });
        GetFreeCoin free = Wait(game);
        game.Host.Step();

        Assert.Null(free.currentTime);
        Assert.False(game.Database.freeCashData.free);
        Assert.Equal("01/10/2026 08:00:00", game.Database.freeCashData.lastTimeGetFree);
        // One request means that no redirect was followed and that a failed answer was not asked
        // for again straight away.
        Assert.Equal(1, _server.Requests);
        LogEntry told = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
        Assert.StartsWith("GetFreeCoin >> time service", told.Message, StringComparison.Ordinal);
        // Even a body of two million characters may not be copied into the log, so the length of
        // each message is bounded.
        Assert.All(Debug.Captured, e => Assert.InRange(e.Message.Length, 1, 300));
    }

    [Fact]
    public void AVideoPaysTheDiamondsAndTheLimitStartsACooldownThatEndsWithTheCounter()
    {
        using var game = new GameHost(beforeStart: () =>
        {
            ChainAds.Start();
            DataManager.Instance.database.freeCashData.free = false;
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
        });
        GetFreeCoin free = Wait(game);
        Assert.True(UiInput.TapButton("ShopButton"));
        for (int i = 1; i <= 3; i++)
        {
            // A tap pays only when a video is ready, so each round waits for one first. Clearing
            // the audio log then lets the count of 1 below refer to this video alone.
            Assert.True(ChainAds.WaitForVideo(game.Host));
            AudioLog.Clear();
            Assert.True(UiInput.TapButton("WatchAdsButton"));
            Assert.True(Debug.Contains(GetFreeCoin.WatchAdsLog));
            ChainAds.WatchToTheEnd(game.Host);
            // Three rounds give 12, 17 and 22 diamonds while the counter climbs to 3, the limit.
            Assert.Equal((7 + (5 * i), i), (game.Database.diamond, game.Database.freeCashData.watchAds));
            Assert.Equal(Received, Notification.instance!.warning.Content);
            Assert.Equal(1, AudioLog.Count(SoundManager.Rewarded));
        }

        // The limit of three is reached: the button waits out the five minutes.
        Assert.Equal((false, true), (free.watchAdsLabel.ActiveInHierarchy, free.watchAdsRemaining.GameObject.ActiveInHierarchy));
        Assert.True(free.cooldown);
        Assert.Equal("5m", free.watchAdsRemaining.Content);
        // A video is made ready on purpose: the refused tap and the ignored direct call that
        // follow are then due to the cooldown and not to a missing video.
        Assert.True(ChainAds.WaitForVideo(game.Host));
        Assert.False(UiInput.TapButton("WatchAdsButton"));
        free.WatchAdsFreeDiamonds();
        game.Host.Step(3);
        Assert.Equal(22, game.Database.diamond);

        // Half of the 300 seconds pass, then the other half. The extra half second keeps the
        // reading away from the exact moment the text changes, and carries the second run safely
        // past the end, where the counter returns to 0.
        game.Host.RunFor(150.5);
        Assert.Equal("2m30s", free.watchAdsRemaining.Content);
        game.Host.RunFor(150);
        Assert.Equal((0, false), (game.Database.freeCashData.watchAds, free.cooldown));
        Assert.Equal((true, false), (free.watchAdsLabel.ActiveInHierarchy, free.watchAdsRemaining.GameObject.ActiveInHierarchy));
        Assert.True(UiInput.TapButton("WatchAdsButton"));
    }

    /// <summary>
    /// A limit of zero or less means no limit, so four videos count to 4. With a limit of 3 and no
    /// cooldown, the third video resets the counter at once and the fourth makes it 1. With both
    /// set, the counter stops at 3 and no fourth is offered.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 4, true)]
    [InlineData(-1, 300, 4, true)]
    [InlineData(3, 0, 1, true)]
    [InlineData(3, -10, 1, true)]
    [InlineData(3, 300, 3, false)]
    public void WithoutALimitOrACooldownTheVideosGoOn(int limit, int cooldown, int counted, bool offered)
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.freeCash.watchAdLimited = limit;
        configuration.freeCash.cooldownPerAds = cooldown;
        using var game = new GameHost(configuration, beforeStart: () =>
        {
            ShopTests.NoTimeService();
            DataManager.Instance.database.freeCashData.free = false;
        });
        GetFreeCoin free = ShopTests.FreeCoin();
        Button video = free.watchAdsButton.GetComponent<Button>()!;

        // Four videos watched to the end whenever the button offers one.
        for (int i = 0; i < 4; i++)
        {
            if (video.Interactable)
            {
                // Calls the result handler directly, so no advert has to play; the Interactable
                // check above keeps the loop to what a player could do.
                free.WatchAdsFreeDiamondsresult(AdResult.Rewarded, "virtual_currency", 1);
            }

            game.Host.Step();
        }

        Assert.Equal((counted, offered), (game.Database.freeCashData.watchAds, free.watchAdsLabel.ActiveSelf));
        Assert.Equal(offered, video.Interactable);
        // Four paid videos give 7 + 20 = 27 diamonds; when the cooldown blocks the fourth, 7 + 15
        // = 22.
        Assert.Equal(7 + (5 * (offered ? 4 : 3)), game.Database.diamond);
    }

    [Theory]
    [InlineData(AdResult.Closed)]
    [InlineData(AdResult.Skipped)]
    [InlineData(AdResult.Failed)]
    [InlineData(AdResult.NotReady)]
    public void AVideoNotWatchedToItsRewardPaysNothing(AdResult result)
    {
        using var game = new GameHost(beforeStart: ShopTests.NoTimeService);

        ShopTests.FreeCoin().WatchAdsFreeDiamondsresult(result, "virtual_currency", 1);

        Assert.Equal((7, 0), (game.Database.diamond, game.Database.freeCashData.watchAds));
    }

    [Fact]
    public void WithoutAVideoTheButtonWarns()
    {
        // The advert chain is not started here, so no video is ready and the tap must end in a
        // warning with its sound, leaving the diamonds at 7.
        using var game = new GameHost(beforeStart: () =>
        {
            ShopTests.NoTimeService();
            DataManager.Instance.database.freeCashData.free = false;
        });
        Assert.True(UiInput.TapButton("ShopButton"));
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("WatchAdsButton"));

        Assert.True(Debug.Contains(GetFreeCoin.WatchAdsLog));
        Assert.Equal(GetFreeCoin.VideoNotReady, Notification.instance!.warning.Content);
        Assert.Equal(1, AudioLog.Count(SoundManager.Notification));
        Assert.Equal(7, game.Database.diamond);
    }

    [Fact]
    public void TheCooldownStopsInTheBackgroundAndResumesFromTheLastVideoOnReturn()
    {
        // The service fails throughout, so the device clock alone decides the cooldown in this
        // test.
        _server.Status = 503;
        using var game = new GameHost(beforeStart: () =>
        {
            FreeCoinData data = DataManager.Instance.database.freeCashData;
            data.watchAds = 3;
            data.lastTimeWatchAd = "01/15/2026 11:59:50";
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
        });
        GetFreeCoin free = ShopTests.FreeCoin();
        Assert.Equal("4m50s", free.watchAdsRemaining.Content);
        game.Host.RunFor(10.5);
        Assert.Equal("4m40s", free.watchAdsRemaining.Content);

        game.Host.SendToBackground();
        Assert.False(free.cooldown);
        // The remaining time is worked out again from the saved moment of the last video: 10
        // seconds before the start, 10.5 played and 99.5 away make 120, leaving 180 of the 300,
        // shown as 3m. A counter merely paused in the background would still show about 4m40s.
        game.Host.ReturnFromBackground(TimeSpan.FromSeconds(99.5));
        Assert.True(free.cooldown);
        Assert.Equal("3m", free.watchAdsRemaining.Content);
        Wait(game);
        Assert.True(free.cooldown);

        game.Host.SendToBackground();
        // Ten minutes away outlasts what was left, so the return itself must end the cooldown and
        // reset the counter.
        game.Host.ReturnFromBackground(TimeSpan.FromMinutes(10));
        Wait(game);
        game.Host.Step();
        Assert.Equal((0, false), (game.Database.freeCashData.watchAds, free.cooldown));
        Assert.True(free.watchAdsLabel.ActiveSelf);
    }

    [Fact]
    public void TheServiceEndsTheVideoCooldownByItsOwnClock()
    {
        _server.Time = new DateTime(2026, 1, 15, 12, 10, 0, DateTimeKind.Utc);
        using var game = new GameHost(beforeStart: () =>
        {
            // By the device clock the last video was a minute ago; by the service it was eleven.
            FreeCoinData data = DataManager.Instance.database.freeCashData;
            data.watchAds = 3;
            data.lastTimeWatchAd = "01/15/2026 11:59:00";
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
        });
        GetFreeCoin free = Wait(game);

        Assert.Equal((0, false), (game.Database.freeCashData.watchAds, free.cooldown));
        Assert.True(free.watchAdsLabel.ActiveSelf);
    }

    /// <summary>
    /// Surrounding whitespace is trimmed and a fraction of a second is dropped. Negative,
    /// non-finite and out-of-range numbers must give false instead of throwing, and a decimal comma
    /// is not accepted in any culture's name.
    /// </summary>
    [Theory]
    [InlineData("1768478400", "2026-01-15T12:00:00")]
    [InlineData(" 1768478400\r\n", "2026-01-15T12:00:00")]
    [InlineData("1768478400.75", "2026-01-15T12:00:00")]
    [InlineData("0", "1970-01-01T00:00:00")]
    [InlineData("", null)]
    [InlineData("soon", null)]
    [InlineData("-1", null)]
    [InlineData("NaN", null)]
    [InlineData("1e300", null)]
    [InlineData("1768478400,5", null)]
    public void TheAnswerIsReadAsSecondsSince1970(string body, string? utc)
    {
        bool read = GetFreeCoin.TryReadTime(body, out DateTime time);

        Assert.Equal(utc is not null, read);
        if (utc is not null)
        {
            // The kind is compared separately because DateTime equality looks at the ticks and
            // ignores whether the value is UTC.
            Assert.Equal((DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc), (time, time.Kind));
        }
    }

    [Fact]
    public void OnTheDevicesClockAClockSetForwardADayAndBackPaysNoSecondGift()
    {
        var start = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
        using var game = new GameHost(startUtc: start, beforeStart: () =>
        {
            Clock.LocalZone = TimeZoneInfo.Utc;
            ShopTests.NoTimeService();
        });
        GetFreeCoin free = Wait(game);
        Assert.True(game.Database.freeCashData.free);
        free.GetFreeCash();
        // Read after the first gift, so the final check counts just what the clock changes earned.
        int diamonds = game.Database.diamond;

        // Forward a day: the device cannot tell that from a night away, so the next day's gift is
        // there, once; back to the true day, nothing more, and nothing again on the true next day.
        Assert.True(SetClockAndReturn(game, start.AddDays(1)));
        free.GetFreeCash();
        // The second gift was stamped on the 11th. The 10th lies before that stamp and the 11th at
        // 12:00 falls on the same day, so both refuse; the 12th is the first later day.
        Assert.False(SetClockAndReturn(game, start.AddMinutes(5)));
        Assert.False(SetClockAndReturn(game, start.AddDays(1).AddHours(2)));
        Assert.True(SetClockAndReturn(game, start.AddDays(2).AddHours(2)));
        // One bonus is expected, from the day the clock was set forward. The gift found waiting at
        // the last step is not taken.
        Assert.Equal(diamonds + game.Configuration.freeCash.diamondBonus, game.Database.diamond);
    }

    [Fact]
    public void OnTheDevicesClockAClockSetBackADayAndRightAgainPaysNothingAcrossRestarts()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-gift-" + Guid.NewGuid().ToString("N"));
        var start = new DateTime(2026, 3, 10, 23, 30, 0, DateTimeKind.Utc);
        try
        {
            using (var game = new GameHost(dataPath: folder, startUtc: start, beforeStart: () =>
            {
                Clock.LocalZone = TimeZoneInfo.Utc;
                ShopTests.NoTimeService();
            }))
            {
                Wait(game).GetFreeCash();
                Assert.False(SetClockAndReturn(game, start.AddDays(-1)));
                game.Host.Quit();
            }

            // Started again with the clock a day back, then right again (twenty minutes later: a new day).
            foreach ((DateTime at, bool gift) in new[] { (start.AddDays(-1).AddMinutes(40), false), (start.AddMinutes(10), false), (start.AddMinutes(40), true) })
            {
                using var game = new GameHost(dataPath: folder, startUtc: at, beforeStart: () =>
                {
                    Clock.LocalZone = TimeZoneInfo.Utc;
                    ShopTests.NoTimeService();
                });
                Wait(game);
                Assert.True(gift == game.Database.freeCashData.free, $"gift waiting at {at}: {game.Database.freeCashData.free}");
                game.Host.Quit();
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void AGiftStampedByAClockSetForwardDoesNotComeBackWhenTheServiceIsBehindIt()
    {
        _server.Time = new DateTime(2026, 1, 15, 9, 0, 0, DateTimeKind.Utc);
        using var game = new GameHost(beforeStart: () =>
        {
            FreeCoinData data = DataManager.Instance.database.freeCashData;
            data.free = false;
            // The stamp is a day ahead of the service's 15th. The days differ, yet the gift must
            // stay away: a new day has to be later than the stamp, not merely different.
            data.lastTimeGetFree = "01/16/2026 08:00:00";
            ShopTests.FreeCoin().timeServiceUrl = _server.Url;
        });

        Wait(game);

        Assert.False(game.Database.freeCashData.free);
    }

    /// <summary>The machine's clock is set while the game is in the background; true when the gift then waits.</summary>
    private static bool SetClockAndReturn(GameHost game, DateTime utc)
    {
        // The clock is changed between leaving and returning, so the check made on return is the
        // first to see the new time. The result needs both the saved flag and the visible button,
        // so data and screen must agree.
        game.Host.SendToBackground();
        game.Host.Clock.Set(utc);
        game.Host.ReturnFromBackground();
        Wait(game);
        return game.Database.freeCashData.free && ShopTests.FreeCoin().freeCashButton.ActiveSelf;
    }

    /// <summary>
    /// Plain http is accepted for the loopback hosts and refused elsewhere, even on a private
    /// network address. Spaces around the address are trimmed, a trailing slash is not doubled, and
    /// a path in the base address is kept in front of the service's own. Null means that no request
    /// is made.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/Brontavel/Time.php")]
    [InlineData("http://localhost:8080", "http://localhost:8080/Brontavel/Time.php")]
    [InlineData("http://time.example.com", null)]
    [InlineData("http://10.0.0.7:8080", null)]
    [InlineData("https://time.example.com/", "https://time.example.com/Brontavel/Time.php")]
    [InlineData(" https://time.example.com/api ", "https://time.example.com/api/Brontavel/Time.php")]
    [InlineData("", null)]
    [InlineData("time.example.com", null)]
    [InlineData("file:///etc", null)]
    [InlineData("ftp://time.example.com", null)]
    public void OnlyAnHttpsBaseAddressOrPlainHttpOnThisMachineIsAsked(string baseAddress, string? address)
    {
        Assert.Equal(address, GetFreeCoin.TimeAddress(baseAddress));
    }

    /// <summary>Steps until the time check has its answer.</summary>
    private static GetFreeCoin Wait(GameHost game)
    {
        GetFreeCoin free = ShopTests.FreeCoin();
        game.Host.Step();

        // The answer comes over a real socket. Every frame moves the game's clock on while the
        // service's answer stays put, so frames wait for the answer rather than run ahead of it:
        // a busy machine must not open a second's gap between the two clocks.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        // The limit is in real time, since the answer travels outside the simulated clock. If it
        // runs out, the assertion after the loop fails instead of letting the test go on with a
        // half-finished check.
        while (free.Checking && patience.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(20);
            game.Host.Step();
        }

        Assert.False(free.Checking);
        return free;
    }

    /// <summary>A time service on the loopback interface that answers as the test says.</summary>
    private sealed class TimeServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Thread _thread;

        public TimeServer()
        {
            // The closing slash is required by HttpListener prefixes. ClosedUrl takes a free port
            // that is not registered, so connecting to it fails.
            Url = "http://127.0.0.1:" + Loopback.FreePort() + "/";
            ClosedUrl = "http://127.0.0.1:" + Loopback.FreePort();
            _listener.Prefixes.Add(Url);
            _listener.Start();
            // A background thread does not keep the test process alive if the loop is still
            // waiting for a request.
            _thread = new Thread(Loop) { IsBackground = true };
            _thread.Start();
        }

        public string Url { get; }

        /// <summary>An address where nobody listens.</summary>
        public string ClosedUrl { get; }

        /// <summary>
        /// Noon on this day is 1768478400 in seconds since 1970, and it matches the device time a
        /// GameHost starts with by default in these tests.
        /// </summary>
        public DateTime Time { get; set; } = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);

        public int Status { get; set; } = 200;

        /// <summary>The answer's body; null answers <see cref="Time"/>.</summary>
        public string? Body { get; set; }

        public string? LastPath { get; private set; }

        /// <summary>Where a redirect answer sends the client; any other path answers <see cref="Time"/>.</summary>
        public string? Location { get; set; }

        /// <summary>Seconds every answer is held back.</summary>
        public double StallSeconds { get; set; }

        public int Requests => _requests;

        private int _requests;

        /// <summary>
        /// Closing the listener makes the waiting GetContext throw, which Loop takes as its signal
        /// to return and so end the thread.
        /// </summary>
        public void Dispose() => _listener.Close();

        private void Loop()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = _listener.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                // Counted before answering, so a request whose client hangs up or times out is
                // included. The increment is atomic because the test thread reads the count while
                // this thread runs.
                Interlocked.Increment(ref _requests);
                try
                {
                    Answer(context);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    // The client hung up first (a cut answer, a time-out).
                }
            }
        }

        private void Answer(HttpListenerContext context)
        {
            string path = context.Request.Url!.AbsolutePath;
            LastPath = path;
            if (StallSeconds > 0)
            {
                // Requests are served one after another on this thread, so a stall also delays any
                // request queued behind it.
                Thread.Sleep(TimeSpan.FromSeconds(StallSeconds));
            }

            // Only null falls back to Time; an empty Body is sent as an empty answer, which the
            // tests use as a case of its own. The time goes out as whole seconds in invariant
            // digits.
            string body = Body ?? ((long)(Time - DateTime.UnixEpoch).TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Just the service's own path redirects. With a Location set, any other path answers
            // 200 with the body, which gives a redirect somewhere believable to land.
            if (Location is { } location && path == GetFreeCoin.TimePath)
            {
                context.Response.StatusCode = Status;
                context.Response.RedirectLocation = location;
            }
            else if (Location is not null)
            {
                context.Response.StatusCode = 200;
            }
            else
            {
                context.Response.StatusCode = Status;
            }

            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
    }
}
