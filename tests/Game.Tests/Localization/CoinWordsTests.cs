/*
 * Renders the manager sale message under a chosen system language and compares the whole string,
 * colour tags included.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Screens.Managers;

namespace Game.Tests.Localization;

/// <summary>A manager's sale counts its coins in both languages: one coin, fifty coins, 12.3K coins.</summary>
public sealed class CoinWordsTests
{
    /// <summary>
    /// Only 1 takes the singular; 12345 is shortened to 12.3K and stays plural.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "Manager sold for <color=#FBFF00FF>1</color> coin")]
    [InlineData("en", 50, "Manager sold for <color=#FBFF00FF>50</color> coins")]
    [InlineData("en", 12345, "Manager sold for <color=#FBFF00FF>12.3K</color> coins")]
    [InlineData("es", 1, "Gerente vendido por <color=#FBFF00FF>1</color> moneda")]
    [InlineData("es", 50, "Gerente vendido por <color=#FBFF00FF>50</color> monedas")]
    public void ASaleCountsItsCoins(string system, double refund, string said)
    {
        // The invariant culture fixes the decimal point in 12.3K whatever machine runs the test.
        // The host must exist before the language is applied, since its options carry the system
        // language.
        using var host = new HeadlessHost(new HostOptions { SystemLanguage = system, Culture = System.Globalization.CultureInfo.InvariantCulture });
        GameLanguage.Apply();
        host.Step();

        Assert.Equal(said, ManagerPopup.SoldText(refund));
    }
}
