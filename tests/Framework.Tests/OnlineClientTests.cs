using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Review;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Backend;
using Morla.Core.Settings;
using Morla.Engagement;

namespace Framework.Tests;

/// <summary>The framework's side of the online game: which addresses it may talk to, the ratings the prompts send, and the update feed's address.</summary>
public sealed class OnlineClientTests : IDisposable
{
    private const string Token = "88.Zq4Rt7Yu1Io3Pa6Sd9Fg2Hj5";

    private readonly FormServer _server = new() { Body = "\"" + Token + "\"" };

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("https://scores.example.com", "https://scores.example.com")]
    [InlineData("https://scores.example.com/dw/", "https://scores.example.com/dw")]
    [InlineData("  https://scores.example.com:8443  ", "https://scores.example.com:8443")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/", "http://localhost:5080")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData("http://scores.example.com", null)]
    [InlineData("http://192.168.1.20:5080", null)]
    [InlineData("ftp://scores.example.com", null)]
    [InlineData("file:///tmp/scores", null)]
    [InlineData("https://player:secret@scores.example.com", null)]
    [InlineData("https://scores.example.com/?key=1", null)]
    [InlineData("https://scores.example.com/#top", null)]
    [InlineData("scores.example.com", null)]
    [InlineData("", null)]
    public void OnlyHttpsOrPlainHttpToThisMachineIsAServiceAddress(string text, string? expected)
    {
        Assert.Equal(expected, ServiceAddress.TryNormalize(text, out string address) ? address : null);
    }

    [Theory]
    [InlineData("review sheet", "review", 4)]
    [InlineData("bonus stars", "rate", 2)]
    [InlineData("bonus feedback", "feedback", 2)]
    [InlineData("plain feedback", "feedback", 1)]
    public void OnlineTheRatePromptsAndTheReviewSheetSendTheirRatingWithThePlayersToken(string story, string source, int stars)
    {
        using var rate = new RateHarness(beforeStart: _ => GoOnline(on: true));
        Play(rate, story);

        Assert.True(rate.Host.StepUntil(() => _server.Requests.Any(r => r.Path == "/rating" && r.Form["source"] == source)), "no rating reached the service");
        (string Path, string Method, Dictionary<string, string> Form) sent = _server.Requests.First(r => r.Path == "/rating" && r.Form["source"] == source);
        Assert.Equal(("POST", stars.ToString(System.Globalization.CultureInfo.InvariantCulture)), (sent.Method, sent.Form["stars"]));
        Assert.False(sent.Form.ContainsKey("text"));
        Assert.All(_server.Tokens.Where(t => t.Path == "/rating"), t => Assert.Equal(Token, t.Token));
        Assert.Equal(["/game/add_game", "/game/add_player"], _server.Requests.Select(r => r.Path).Take(2).ToArray());
    }

    [Theory]
    [InlineData("review sheet")]
    [InlineData("bonus stars")]
    [InlineData("plain feedback")]
    public void OfflineTheSameRatingsGoNowhere(string story)
    {
        using var rate = new RateHarness(beforeStart: _ => GoOnline(on: false));
        Play(rate, story);
        rate.Host.Step(10);
        Thread.Sleep(200);
        rate.Host.Step(10);

        Assert.Empty(_server.Requests);
        Assert.Null(BackEndManager.Instance);
    }

    [Fact]
    public void ARatingOutOfRangeIsNotSentAndALongTextIsCut()
    {
        using TestHost host = TestHost.Start();
        GoOnline(on: true);
        BackEndManager.Rate(0, "nothing", "rate");
        BackEndManager.Rate(3, "fine", "elsewhere");
        BackEndManager.Rate(5, new string('a', 1500), "review");

        Assert.True(host.Host.StepUntil(() => _server.Requests.Any(r => r.Path == "/rating")));
        host.Host.Step(5);
        Thread.Sleep(200);
        host.Host.Step(5);
        (string Path, string Method, Dictionary<string, string> Form) sent = Assert.Single(_server.Requests, r => r.Path == "/rating");
        Assert.Equal(("5", 1000), (sent.Form["stars"], sent.Form["text"].Length));
        Assert.Equal(2, Debug.Lines.Count(l => l.StartsWith("BackEndManager: a rating of ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlineTheUpdateCheckReadsTheServicesFeed(bool online)
    {
        using TestHost host = TestHost.Start();
        GoOnline(online);
        _server.Body = "{\"version\":\"99.0.0\",\"url\":\"https://dumbwaiter.example.com/download\"}";
        AppUpdateManager.Settings = new AppUpdateSettings { feedUrl = string.Empty, timeoutSeconds = 2 };
        UpdateMananger updates = GameObject.Instantiate(UpdateMananger.Template).GetComponent<UpdateMananger>()!;
        updates.settings = new MorlaSettings { useCustomUpdatePopup = true, updateDialog = UpdateDialog.TemplateName };

        Assert.True(host.Host.StepUntil(() => updates._isUpdateChecked));
        if (online)
        {
            Assert.Equal(("/update", "GET"), _server.Requests.Select(r => (r.Path, r.Method)).Single(r => r.Path == "/update"));
            Assert.Equal("99.0.0", updates.UpdateInfo!.AvailableVersion);
        }
        else
        {
            Assert.Empty(_server.Requests);
            Assert.Contains("AppUpdate: no update feed configured", Debug.Lines);
        }
    }

    private void GoOnline(bool on)
    {
        OnlineSetting.Settings = new BackEndSettings { serverURL = _server.Address, gameID = "dumbwaiter", requestTimeoutSeconds = 3 };
        OnlineSetting.Set(on);
    }

    private static void Play(RateHarness rate, string story)
    {
        switch (story)
        {
            case "review sheet":
                Assert.True(RateManager.TryToShowRate(0, null));
                Assert.True(rate.Tap("RATEOK"));
                Assert.True(rate.Tap("RATE"));
                rate.Host.RunFor(0.5);
                Assert.True(UiInput.TapButton(ReviewSheet.StarButtonPrefix + "4"));
                Assert.True(UiInput.TapButton(ReviewSheet.SubmitButtonName));
                break;
            case "bonus stars":
            case "bonus feedback":
                Assert.True(BonusRateManager.TryToShowRate(0, null));
                rate.Host.Step();
                Assert.True(UiInput.TapButton("BonusStar2"));
                rate.Host.RunFor(0.5);
                if (story == "bonus feedback")
                {
                    Assert.True(rate.Tap("FEEDBACKRATE"));
                }

                break;
            default:
                Assert.True(RateManager.TryToShowRate(0, null));
                Assert.True(rate.Tap("RATEKO"));
                Assert.True(rate.Tap("FEEDBACKRATE"));
                break;
        }
    }
}
