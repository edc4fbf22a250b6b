using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Platform.Ads;
using Game.Tests.Production;
using Morla;
using Morla.Ads;

namespace Game.Tests.Scenes;

/// <summary>The interstitial timer in the game scene, on the house-ad network, with the first-ad and pause rules out of the way.</summary>
public sealed class InterstitialRulesSceneTests
{
    [Theory]
    // What the player does a second into the warning, whether the ad then comes.
    [InlineData("opens the manager screen", false)]
    [InlineData("taps the building", false)]
    [InlineData("waits", true)]
    public void WhatThePlayerDoesDuringTheWarningDecidesWhetherTheAdComes(string action, bool adComes)
    {
        using var game = new GameHost(beforeStart: () =>
        {
            ChainAds.Start();
            DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        });
        game.AddFloors(1);
        MorlaSettings s = AdvertisementManager.Instance!.ResolveSettings();
        s.playedTimeBeforeFirstInterstitial = 0;
        s.minutesBeforeFirstInterstitial = 0;
        s.useTimeBetweenInterstitials = false;
        Assert.True(game.Host.RunUntil(AdvertisementManager.IsInterstitialReady, 5));
        GameObject warning = GameObject.Find("AdTimerLayer")!.Transform.Find("InterstitialTimerPopUp")!.GameObject;
        Assert.True(game.Host.RunUntil(() => warning.ActiveSelf, AdTimerScene.IntervalSeconds + 1));

        game.Host.RunFor(1);
        switch (action)
        {
            case "opens the manager screen":
                Assert.True(UiInput.Tap(((RectTransform)game.Floors[0].Transform.Find("ManagerSlot")!).WorldRect.Center));
                Assert.True(game.Game.PoUpOpen);
                break;
            case "taps the building":
                UiInput.Tap(new Vector2(360f, 300f));
                Assert.False(game.Game.PoUpOpen);
                break;
        }

        game.Host.RunFor(2);
        Assert.Equal(adComes, AdNetwork.IsFullscreenAdShowing);
        Assert.False(warning.ActiveSelf);
        if (action == "opens the manager screen")
        {
            // The screen the player opened is still theirs, over the game, when the ad would have come and gone.
            game.Host.RunFor(5);
            Assert.True(ManagerPopup.Instance.GameObject.ActiveInHierarchy);
            Assert.True(game.Game.PoUpOpen);
            Assert.Contains("---------------------------intestitial Timer held back: DialogOpen", Debug.Lines);
            Assert.True(UiInput.TapButton("ManagerCloseButton"));
        }
    }

    [Fact]
    public void NoWarningPromisesAnAdTheRulesWouldRefuse()
    {
        using var game = new GameHost(beforeStart: () =>
        {
            ChainAds.Start();
            DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        });
        game.AddFloors(1);
        MorlaSettings s = AdvertisementManager.Instance!.ResolveSettings();
        s.playedTimeBeforeFirstInterstitial = 400;
        s.minutesBeforeFirstInterstitial = 0;
        s.timePreventInterstitualFromInterstitial = 400;
        GameObject warning = GameObject.Find("AdTimerLayer")!.Transform.Find("InterstitialTimerPopUp")!.GameObject;
        int interval = AdTimerScene.IntervalSeconds;

        // Half a second into each round's warning (a shown ad moves the rounds on by its two seconds of warning).
        var warned = new List<int>();
        var shown = new List<int>();
        game.Host.RunFor(0.5);
        for (int round = 1; round <= 6; round++)
        {
            game.Host.RunFor(interval);
            if (warning.ActiveSelf)
            {
                warned.Add(round);
                Assert.True(game.Host.RunUntil(() => AdNetwork.IsFullscreenAdShowing, 3));
                shown.Add(round);
                ChainAds.CloseInterstitial(game.Host);
            }
        }

        // 180 s and 360 s are too early; 540 s shows; 720 s and 900 s are within 400 s of it; 1080 s shows.
        Assert.Equal(new[] { 3, 6 }, warned);
        Assert.Equal(warned, shown);
        Assert.Equal(4, Debug.Lines.Count(l => l == "---------------------------intestitial Timer not due"));
    }
}
