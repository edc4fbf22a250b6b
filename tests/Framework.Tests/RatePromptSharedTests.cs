/*
 * Runs the same checks against RateManager and BonusRateManager: one dialog at a time and no
 * asking after a rating, the store page on Amazon, and the setting that switches a prompt off.
 * Each theory gets a class name, turns it into a Prompt record through Prompt.For, and from then
 * on reaches the manager only through that record. Every case builds its own RateHarness and
 * disposes it at the end, so the delegates that read RateHarness.Rate or RateHarness.Bonus must be
 * invoked within that span.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Review;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Engagement;

namespace Framework.Tests;

/// <summary>What the plain and the bonus rate prompt do alike, each through its own keys, settings and log.</summary>
public sealed class RatePromptSharedTests
{
    /// <summary>
    /// Prompt.For compares these strings and sends everything but RateManager to the bonus branch,
    /// so a third name added here would silently test BonusRateManager again.
    /// </summary>
    public static TheoryData<string> Prompts => new() { nameof(RateManager), nameof(BonusRateManager) };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void OneDialogAtATimeAndARatedPlayerIsNotAskedAgain(string name)
    {
        Prompt prompt = Prompt.For(name);
        using var rate = new RateHarness();
        RateCallback second = _ => { };

        Assert.True(prompt.TryToShow(0, null));
        Assert.True(prompt.IsDialogOpen());
        Assert.False(prompt.TryToShow(0, second));
        // The refused request still replaces the stored callback: the first call passed null, so
        // finding second here shows the write happened although the answer was false.
        Assert.Same(second, prompt.Callback());
        Assert.Equal(1, PrefsFile.GetInt(prompt.ShowTimesKey));

        // A dialog a scene load took counts as closed.
        GameObject.Destroy(prompt.Dialog()!);
        Assert.False(prompt.IsDialogOpen());

        // Collecting the answers in a list checks the value and also that the callback ran exactly
        // once.
        var answers = new List<bool>();
        prompt.ButtonRate(answers.Add);
        Assert.Equal([true], answers);
        Assert.Equal(1, PrefsFile.GetInt(prompt.RatedKey));

        // An hour of play and level 99 leave the stored rating as the reason for the refusal,
        // which the log line confirms.
        MorlaManager.gameTime += 3600f;
        Assert.False(prompt.TryToShow(99, null));
        Assert.Contains(prompt.LogPrefix + " >> Ya ha valorado el juego, no mostramos el popup.", Debug.Lines);
    }

    [Theory]
    [MemberData(nameof(Prompts))]
    public void OnTheAmazonStoreTheRatingOpensItsPage(string name)
    {
        Prompt prompt = Prompt.For(name);
        using var rate = new RateHarness(prompt.OnAmazon);

        Assert.True(prompt.ShowNative(null));

        // The address is built from the prompt's name and written only to that prompt's settings
        // section, so reading the other section would fail here.
        Assert.Equal("amazon://" + name, Application.OpenedUrls[^1]);
        Assert.Equal(0, ReviewService.RequestCount);
        Assert.DoesNotContain(prompt.LogPrefix + " >> Call NATIVE RATE", Debug.Lines);
    }

    [Theory]
    [MemberData(nameof(Prompts))]
    public void SwitchedOffThePromptIsNeverShown(string name)
    {
        Prompt prompt = Prompt.For(name);
        using var rate = new RateHarness(prompt.SwitchOff);

        // Level 0 under default rules does show the prompt in the first theory, so the switch
        // alone accounts for this refusal.
        Assert.False(prompt.TryToShow(0, null));
        Assert.False(prompt.IsDialogOpen());
    }

    /// <summary>
    /// The state readers are delegates, not values: each call sees the dialog or callback of that
    /// moment, and the record can be built before the harness exists, as every theory does.
    /// </summary>
    private sealed record Prompt(
        Func<int, RateCallback?, bool> TryToShow,
        Func<bool> IsDialogOpen,
        Func<RateCallback?, bool> ShowNative,
        Action<RateCallback?> ButtonRate,
        Func<RateCallback?> Callback,
        Func<GameObject?> Dialog,
        string RatedKey,
        string ShowTimesKey,
        string LogPrefix,
        Action<MorlaSettings> SwitchOff,
        Action<MorlaSettings> OnAmazon)
    {
        public static Prompt For(string name) => name == nameof(RateManager)
            ? new Prompt(
                RateManager.TryToShowRate,
                () => RateManager.IsDialogOpen,
                RateManager.ShowNativeRate,
                RateManager.ButtonRateAction,
                () => RateHarness.Rate.rateCallback,
                () => RateHarness.Rate.dialog,
                RateManager.RatedKey,
                RateManager.ShowTimesKey,
                "RateManager",
                s => s.LoadRateManager = false,
                s =>
                {
                    s.rateSettings!.isAmazonStore = true;
                    s.rateSettings.rateAmazonURL = "amazon://" + name;
                })
            : new Prompt(
                BonusRateManager.TryToShowRate,
                () => BonusRateManager.IsDialogOpen,
                BonusRateManager.ShowNativeRate,
                BonusRateManager.ButtonRateAction,
                () => RateHarness.Bonus.rateCallback,
                () => RateHarness.Bonus.dialog,
                BonusRateManager.RatedKey,
                BonusRateManager.ShowTimesKey,
                "Bonus_RateManager",
                s => s.LoadBonusRateManager = false,
                s =>
                {
                    s.bonusRateSettings!.isAmazonStore = true;
                    s.bonusRateSettings.rateAmazonURL = "amazon://" + name;
                });
    }
}
