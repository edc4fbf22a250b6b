/*
 * Checks the text helpers of GameUtilities: money amounts in three notations, durations, and the
 * saved time stamps from which seconds away are worked out. The constructor makes an engine
 * context current and then sets a manual clock, the UTC zone and the invariant culture on it, and
 * Dispose undoes this in the end. Tests move time with the manual clock and change culture or zone
 * through Clock, so results do not depend on the machine or the real time.
 */
using System.Globalization;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

public sealed class GameUtilitiesTests : IDisposable
{
    private static readonly DateTime s_start = new(2024, 3, 9, 14, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the culture that was in
    /// force before the constructor replaces it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly ManualClock _clock = new(s_start);

    public GameUtilitiesTests()
    {
        // The clock, culture and notation these tests set are their own game's, not every host-less test's.
        new EngineContext("game utilities").MakeCurrent();
        Clock.Source = _clock;
        Clock.LocalZone = TimeZoneInfo.Utc;
        Clock.UseCulture(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        // The clock settings are put back while the test's context is still current, and the
        // context is cleared last.
        Clock.Source = new SystemClock();
        Clock.LocalZone = TimeZoneInfo.Local;
        Clock.UseCulture(_culture);
        EngineContext.ClearCurrent();
    }

    /// <summary>
    /// The suffix is chosen from the unrounded amount, and the scaled number is then rounded half
    /// to even, with one decimal below 100 and none from there on. So 12345 gives 12.3K and 123456
    /// gives 123K, while 999999 rounds to 1000K without moving on to M. A negative amount that
    /// rounds to zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(999.4, "999")]
    [InlineData(999.5, "1000")] // still below the suffix branch
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1250, "1.2K")] // 1.25 to even
    [InlineData(12345, "12.3K")]
    [InlineData(99960, "100K")] // 99.96 → 100.0
    [InlineData(123456, "123K")]
    [InlineData(999999, "1000K")]
    [InlineData(1e6, "1M")]
    [InlineData(2.5e9, "2.5B")]
    [InlineData(7e12, "7T")]
    [InlineData(1e15, "1aa")]
    [InlineData(4.2e17, "420aa")]
    [InlineData(3e18, "3ab")]
    [InlineData(1.5e90, "1.5az")]
    [InlineData(-0.3, "0")]
    [InlineData(-12, "-12")]
    public void CurrencyTexts(double input, string expected) => Assert.Equal(expected, GameUtilities.Currencies.Convert(input));

    /// <summary>
    /// The two exponent notations step up when rounding reaches the next power, so 999999 is 1e6
    /// there but 1000K in letters. Engineering keeps the exponent a multiple of three: 1.23e14
    /// becomes 123e12.
    /// </summary>
    [Theory]
    [InlineData(NumberNotation.Letters, 999, "999")]
    [InlineData(NumberNotation.Letters, 1000, "1K")]
    [InlineData(NumberNotation.Letters, 1e15, "1aa")]
    [InlineData(NumberNotation.Letters, 1e303, "1E+213")] // past the last suffix, as it always was
    [InlineData(NumberNotation.Scientific, 999, "999")]
    [InlineData(NumberNotation.Scientific, 999.5, "1000")] // still a plain number
    [InlineData(NumberNotation.Scientific, 1000, "1e3")]
    [InlineData(NumberNotation.Scientific, 12345, "1.23e4")]
    [InlineData(NumberNotation.Scientific, 999999, "1e6")] // 9.99999 rounds up into the next power
    [InlineData(NumberNotation.Scientific, 1e15, "1e15")]
    [InlineData(NumberNotation.Scientific, 1.23e15, "1.23e15")]
    [InlineData(NumberNotation.Scientific, 1e303, "1e303")]
    [InlineData(NumberNotation.Scientific, 1.7976931348623157e308, "1.8e308")]
    [InlineData(NumberNotation.Engineering, 999, "999")]
    [InlineData(NumberNotation.Engineering, 1000, "1e3")]
    [InlineData(NumberNotation.Engineering, 12345, "12.3e3")]
    [InlineData(NumberNotation.Engineering, 999999, "1e6")]
    [InlineData(NumberNotation.Engineering, 1e15, "1e15")]
    [InlineData(NumberNotation.Engineering, 1.23e14, "123e12")]
    [InlineData(NumberNotation.Engineering, 1e303, "1e303")]
    [InlineData(NumberNotation.Engineering, 4.56e304, "45.6e303")]
    public void NotationTexts(NumberNotation notation, double input, string expected)
    {
        Span<char> buffer = stackalloc char[GameUtilities.Currencies.MaxLength];
        int length = GameUtilities.Currencies.Format(input, notation, buffer);
        // Format returns the number of characters written; without the slice the unused rest of
        // the buffer would be part of the string and the comparison would fail.
        Assert.Equal(expected, new string(buffer[..length]));
    }

    [Fact]
    public void TheChosenNotationIsWhatConvertWrites()
    {
        try
        {
            GameUtilities.Currencies.notation = NumberNotation.Engineering;
            Assert.Equal("12.3e3", GameUtilities.Currencies.Convert(12345));
        }
        finally
        {
            // Placed in finally so that the letters notation comes back even when the assertion
            // throws.
            GameUtilities.Currencies.notation = NumberNotation.Letters;
        }
    }

    [Fact]
    public void ScientificUsesTheCulturesDecimalSeparator()
    {
        Clock.UseCulture(CultureInfo.GetCultureInfo("de-DE"));
        Span<char> buffer = stackalloc char[GameUtilities.Currencies.MaxLength];
        int length = GameUtilities.Currencies.Format(1.5e15, NumberNotation.Scientific, buffer);
        Assert.Equal("1,5e15", new string(buffer[..length]));
    }

    /// <summary>
    /// The table ends at 1000^30, so a larger amount is divided by that and no further. That leaves
    /// 1234.5, printed as it is, where a value with a suffix would have been rounded.
    /// </summary>
    [Fact]
    public void PastTheLastSuffixTheAmountIsNeitherRoundedNorSuffixed() =>
        Assert.Equal("1234.5", GameUtilities.Currencies.Convert(1234.5 * Math.Pow(1000, 30)));

    [Theory]
    [InlineData("de-DE", 1500, "1,5K")]
    [InlineData("fr-FR", 12345, "12,3K")]
    [InlineData("en-US", 12345, "12.3K")]
    public void CurrencyTextsUseTheCulturesDecimalSeparator(string culture, double input, string expected)
    {
        Clock.UseCulture(CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, GameUtilities.Currencies.Convert(input));
    }

    /// <summary>
    /// Position in the table decides the power of 1000: K is the first, aa the fifth. Four short
    /// suffixes plus the 26 from aa to az make 30, so a missing or swapped entry would mislabel
    /// amounts.
    /// </summary>
    [Fact]
    public void SuffixTableHasThirtyEntriesInOrder()
    {
        string[] format = GameUtilities.Currencies.format;
        Assert.Equal(30, format.Length);
        Assert.Equal(["K", "M", "B", "T", "aa", "ab"], format[..6]);
        Assert.Equal("az", format[^1]);
    }

    /// <summary>
    /// At most the two largest units are written, zero parts are dropped and the rest is cut off,
    /// not rounded: 3661 seconds is 1h1m without its last second, and 172799 is 1d23h, not 2d.
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(59, "59s")]
    [InlineData(60, "1m")]
    [InlineData(61, "1m1s")]
    [InlineData(3599, "59m59s")]
    [InlineData(3600, "1h")]
    [InlineData(3661, "1h1m")]
    [InlineData(7260, "2h1m")]
    [InlineData(86400, "1d")]
    [InlineData(86400 + 3600 + 61, "1d1h")]
    [InlineData(93600, "1d2h")]
    [InlineData((2 * 86400) - 1, "1d23h")]
    public void DurationTexts(int seconds, string expected) => Assert.Equal(expected, GameUtilities.DateTime.Convert(seconds));

    [Theory]
    [InlineData(90.5, 90)] // halves to even
    [InlineData(91.5, 92)]
    [InlineData(3600.2, 3600)]
    [InlineData(-30, -30)] // a saved time ahead of now
    public void OfflineSecondsSinceASavedTime(double secondsAgo, int expected)
    {
        // The start time is a whole second, so the stamp loses nothing here and the fraction under
        // test comes from the advance alone. A negative advance must give a negative result, not
        // 0.
        string saved = GameUtilities.DateTime.Stamp();
        _clock.Advance(TimeSpan.FromSeconds(secondsAgo));
        Assert.Equal(expected, GameUtilities.DateTime.Offline(saved));
    }

    [Fact]
    public void OfflineOfNoTextIsZero() => Assert.Equal(0, GameUtilities.DateTime.Offline(string.Empty));

    [Fact]
    public void OfflineOfAnUnreadableTextIsZeroWithAWarning()
    {
        // Emptied first, so that a warning captured earlier cannot satisfy the check below.
        Debug.ClearCapture();
        Assert.Equal(0, GameUtilities.DateTime.Offline("not a time"));
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("not a time", StringComparison.Ordinal));
    }

    [Fact]
    public void StampIsLocalTimeInWholeSeconds()
    {
        Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        _clock.Advance(TimeSpan.FromMilliseconds(700));
        // 14:30 UTC is 16:30 in the zone two hours ahead. The 700 milliseconds are cut off, as
        // rounding would have given 16:30:01. The month comes first.
        Assert.Equal("03/09/2024 16:30:00", GameUtilities.DateTime.Stamp());
    }

    /// <summary>
    /// These cultures differ in date order and separators, and ar-SA also in its default calendar.
    /// Getting exactly 125 seconds back shows that neither writing nor reading the stamp follows
    /// the current culture.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "ja-JP")]
    [InlineData("ar-SA", "fr-FR")]
    public void SavedTimesReadBackAfterTheMachinesCultureChanged(string writtenUnder, string readUnder)
    {
        Clock.UseCulture(CultureInfo.GetCultureInfo(writtenUnder));
        string saved = GameUtilities.DateTime.Stamp();
        Clock.UseCulture(CultureInfo.GetCultureInfo(readUnder));
        _clock.Advance(TimeSpan.FromSeconds(125));
        Assert.Equal(125, GameUtilities.DateTime.Offline(saved));
    }
}
