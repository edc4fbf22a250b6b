using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens.Managers;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Game.Tests.Production;
using Morla.Ads;
using Morla.Core.Settings;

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
}
