/*
 * Checks singular and plural diamonds in two messages, the gift notice and the shop's purchase
 * question, by building both from the same count under one system language.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Screens.Shop;

namespace Game.Tests.Localization;

/// <summary>A count of diamonds reads right in both languages: one diamond, two diamonds.</summary>
public sealed class DiamondWordsTests
{
    /// <summary>
    /// Zero takes the plural, as 5 and 10 do; only 1 is singular. The two messages colour the
    /// number differently, so the tags are part of what is compared.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "Received <color=#00FFDFFF>1</color> diamond", "Do you want to buy X for <color=#00B5FFFF>1</color> diamond?")]
    [InlineData("en", 5, "Received <color=#00FFDFFF>5</color> diamonds", "Do you want to buy X for <color=#00B5FFFF>5</color> diamonds?")]
    [InlineData("en", 0, "Received <color=#00FFDFFF>0</color> diamonds", "Do you want to buy X for <color=#00B5FFFF>0</color> diamonds?")]
    [InlineData("es", 1, "Has recibido <color=#00FFDFFF>1</color> diamante", "¿Quieres comprar X por <color=#00B5FFFF>1</color> diamante?")]
    [InlineData("es", 10, "Has recibido <color=#00FFDFFF>10</color> diamantes", "¿Quieres comprar X por <color=#00B5FFFF>10</color> diamantes?")]
    public void AGiftAndAPriceCountTheirDiamonds(string system, int diamonds, string received, string question)
    {
        // Create the host, apply the language, then read the texts: the language is picked from
        // this host's options.
        using var host = new HeadlessHost(new HostOptions { SystemLanguage = system });
        GameLanguage.Apply();
        host.Step();

        Assert.Equal(received, GetFreeCoin.ReceivedText(diamonds));
        Assert.Equal(question, ShopManager.BuyText("X", diamonds));
    }
}
