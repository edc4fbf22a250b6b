/*
 * Shows the running totals of the save as rows of text. Show fills the rows before the popup
 * appears, and Update fills them again once a second has passed while it is active. Both go
 * through Fill, which stamps the time in _shownAt, has the counter flush and then writes one row
 * after another. Row numbers in Fill, the entries of Labels and the elements of values share one
 * order, so a new statistic needs all three changed together.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;

namespace Dumbwaiter.Game.Screens;

/// <summary>The statistics screen, opened from the settings: the save's running totals, refreshed each second while open.</summary>
public sealed class StatisticsPopup : Component
{
    /// <summary>The row labels in the player's language, in the order of <see cref="values"/>.</summary>
    public static string[] Labels =>
    [
        Localized.Text("statistics.total_cash", "Total cash earned"),
        Localized.Text("statistics.upgrade_spend", "Cash spent on upgrades"),
        Localized.Text("statistics.managers_hired", "Managers hired"),
        Localized.Text("statistics.skills_used", "Skills used"),
        Localized.Text("statistics.floors_bought", "Floors bought"),
        Localized.Text("statistics.barriers_cleared", "Barriers cleared"),
        Localized.Text("statistics.videos_watched", "Videos watched"),
        Localized.Text("statistics.time_played", "Time played"),
        Localized.Text("statistics.time_away_paid", "Time away paid"),
        Localized.Text("statistics.best_income", "Best income per second"),
        Localized.Text("statistics.cash_from_sales", "Cash from sales"),
        Localized.Text("statistics.cash_from_away_pay", "Cash from away pay"),
        Localized.Text("statistics.cash_from_packs", "Cash from packs"),
        Localized.Text("statistics.cash_from_gifts_videos", "Cash from gifts and videos"),
    ];

    public GameObject popup = null!;
    public Text[] values = [];

    /// <summary>
    /// Unscaled time of the last fill. Negative infinity makes the elapsed time infinite, so an
    /// Update that finds the popup active before any fill refreshes at once.
    /// </summary>
    private double _shownAt = double.NegativeInfinity;

    public void Show(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play(SoundManager.Popup);
            Fill();
        }

        ScreenPopup.Toggle(popup, value);
    }

    protected override void Update()
    {
        // Unscaled time keeps the refresh going when game time is slowed or stopped. After a fill
        // at 10.0 the next comes in the first frame at or past 11.0.
        if (popup.ActiveSelf && Time.UnscaledTime - _shownAt >= 1)
        {
            Fill();
        }
    }

    private void Fill()
    {
        _shownAt = Time.UnscaledTime;
        // Flushed before the statistics are read, so that what the counter hands over is in the
        // figures shown; without a current counter the saved totals are shown as they are.
        StatisticsCounter.Current?.Flush();
        Statistics s = GameManager.Instance.database.statistics;
        Set(0, GameUtilities.Currencies.Convert(s.cashEarned));
        Set(1, GameUtilities.Currencies.Convert(s.cashSpentOnUpgrades));
        Set(2, Count(s.managersHired));
        Set(3, Count(s.skillsUsed));
        Set(4, Count(s.floorsBought));
        Set(5, Count(s.barriersCleared));
        Set(6, Count(s.videosWatched));
        Set(7, GameUtilities.DateTime.Convert(Seconds(s.timePlayed)));
        Set(8, GameUtilities.DateTime.Convert(Seconds(s.timeAwayPaid)));
        Set(9, GameUtilities.Currencies.Convert(s.bestIncomePerSecond) + "/s");
        Set(10, GameUtilities.Currencies.Convert(s.cashFromSales));
        Set(11, GameUtilities.Currencies.Convert(s.cashFromAwayPay));
        Set(12, GameUtilities.Currencies.Convert(s.cashFromPacks));
        Set(13, GameUtilities.Currencies.Convert(s.cashFromGiftsAndVideos));
    }

    /// <summary>
    /// Rows past the end of values are skipped, so a scene with fewer texts shows only the first
    /// ones.
    /// </summary>
    private void Set(int row, string text)
    {
        if (row < values.Length)
        {
            GameUtilities.String.ToText(values[row], text);
        }
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Drops the fraction, so 59.9 gives 59, and caps before the cast because a double beyond the
    /// int range has no defined result there: 3,000,000,000 becomes 2,147,483,647.
    /// </summary>
    private static int Seconds(double value) => (int)Math.Min(int.MaxValue, Math.Floor(value));
}
