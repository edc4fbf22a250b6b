/*
 * Checks, through a running game host, that rating with stars pays 25 diamonds a single time and
 * that the thanks appear once the rate prompt has closed. The theory runs once per language.
 * Settings must be in place before the managers are created; after that, button taps and simulated
 * time drive the prompt, and the balance, popup and saved text are read back.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Screens;
using Morla.Engagement;
using TestSupport;
using MessageManager = Morla.Core.MessageManager;
using MorlaManager = Morla.Core.MorlaManager;
using MorlaSettings = Morla.Core.Settings.MorlaSettings;
using BonusRateSettings = Morla.Core.Settings.BonusRateSettings;
using PrefsFile = Morla.Core.PrefsFile;

namespace Game.Tests.Screens;

public sealed class RateGiftTests
{
    [Theory]
    [InlineData("en", "Thank you for rating! +25 diamonds")]
    [InlineData("es", "¡Gracias por valorarnos! +25 diamantes")]
    public void RatingWithStarsPaysTheGiftOnceAndSaysSoWhenThePromptHasClosed(string language, string thanks)
    {
        using var game = new GameHost(language: language);
        MorlaManager._settings = new MorlaSettings
        {
            encryptedPlayerPrefs = false,
            prefabs = ["BonusRateManager"],
            LoadBonusRateManager = true,
            bonusRateSettings = new BonusRateSettings { rateDialog = RateDialogs.BonusRateDialogName, intervalMinutes = 0 },
        };
        StartupTree.CreateManagers();
        game.Host.Step(2);
        // The balance is read before the prompt opens, so the later checks measure the gift as a
        // difference from it.
        int before = game.Database.diamond;

        Assert.True(BonusRateManager.TryToShowRate(0, null));
        game.Host.RunFor(0.3);
        Assert.True(game.Game.PoUpOpen);

        // A second star while the first is still counting reports a second success.
        Assert.True(UiInput.TapButton("BonusStar4"));
        Assert.True(UiInput.TapButton("BonusStar5"));
        game.Host.RunFor(0.6);
        Assert.Equal(before + 25, game.Database.diamond);
        Assert.False(Notification.instance!.warningPopup.ActiveSelf);

        Assert.True(UiInput.TapButton("BonusRateNow"));
        game.Host.RunFor(0.5);
        Assert.True(Notification.instance.warningPopup.ActiveSelf);
        Assert.Equal(thanks, Notification.instance.warning.Content);
        Assert.Contains("\"diamond\":" + (before + 25), game.SavedText, StringComparison.Ordinal);

        // Posts the success message by hand after the prompt is gone. With the gift already
        // recorded as granted, one more report must leave the balance at before + 25, not before +
        // 50.
        MessageManager.main.PostNotification(BonusRateManager.BonusRateSucessMessageID);
        Assert.Equal(before + 25, game.Database.diamond);
        Assert.True(PrefsFile.GetBool(BonusRateGift.GrantedKey));
    }
}
