/*
 * Checks which vendor controllers the analytics manager creates from a provider list, in which
 * order, and what the placeholder ones do when called. A test starts an AnalyticsWorld, then reads
 * the result from the manager's controller list, the components on its game object, the captured
 * log and the recorded AttributionService calls. Those last three are static or shared state, so
 * the world is kept in a field and disposed after the test. Consent timing decides the outcome, so
 * some tests start the manager only after the consent platform has answered.
 */
using Analytics.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Services;
using Morla.Analytics;
using Morla.Analytics.Controllers;
using Morla.Core;
using Morla.Core.Settings;

namespace Analytics.Tests;

public sealed class ControllerTests : IDisposable
{
    private AnalyticsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Empty entries are dropped, so an empty string gives an empty array. An unknown or
    /// differently cased name makes Enum.Parse throw, and duplicates are kept: "Singular,Singular"
    /// gives two equal entries.
    /// </summary>
    private static AnalyticsProviders[] Providers(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<AnalyticsProviders>).ToArray();

    /// <summary>
    /// Reads the live manager, so a world must be running. Type names lose their suffix and keep
    /// the manager's order: SingularAnalyticsController followed by KochavaAnalyticsController
    /// becomes "Singular,Kochava".
    /// </summary>
    private static string Controllers() =>
        string.Join(",", AnalyticsManager.Instance!.AnalyticsControllers.Select(c => c.GetType().Name.Replace("AnalyticsController", string.Empty, StringComparison.Ordinal)));

    /// <summary>At the manager's start the consent platform has not answered yet, so vendors that need consent are left out.</summary>
    [Theory]
    [InlineData("Firebase", "")]
    [InlineData("Kochava,Singular", "Kochava,Singular")]
    [InlineData("Singular,Kochava", "Singular,Kochava")]
    [InlineData("Singular,Singular", "Singular")]
    [InlineData("Facebook,Tenjin,Ironsource,Singular", "Singular")]
    public void TheManagerCreatesOneControllerPerAdmittedProviderInListOrder(string providers, string expected)
    {
        _world = AnalyticsWorld.Start(Providers(providers));

        Assert.Equal(expected, Controllers());
        // Counts the components separately from the manager's own list, so a controller that was
        // added but not listed, or listed twice, would show. An empty expectation splits into zero
        // names.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Length, _world.Manager.GameObject.GetComponents<BaseAnalyticsController>().Length);
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("Firebase", StringComparison.Ordinal));
        if (expected.Contains("Singular", StringComparison.Ordinal))
        {
            // The duplicate row "Singular,Singular" depends on this: the second entry must not
            // initialise the service again.
            Assert.Single(AttributionService.Calls, c => c.Name == AttributionService.InitializeCall);
            Assert.Equal(1, Debug.Count("MORLA:: SingularAnalyticsController.Init"));
        }
    }

    [Fact]
    public void VendorsWithConsentAreAdmittedOnceTheConsentPlatformAnswers()
    {
        // The prefab list holds only the consent manager, so the analytics manager does not start
        // with the world and can be created once consent is known.
        _world = AnalyticsWorld.Start(
            new[] { AnalyticsProviders.Ironsource, AnalyticsProviders.Facebook, AnalyticsProviders.Tenjin },
            configure: s => s.prefabs = new List<string> { "CMPManager" });
        _world.WaitForConsentPlatform();

        GameObject.Instantiate(AnalyticsManager.Template, GameObject.FindObjectOfType<MorlaManager>()!.Transform);
        _world.Host.Step(2);

        Assert.Equal("Ironsource,Facebook,Tenjin", Controllers());
        // The log shows the vendor id used in each consent query, and the three ids follow
        // different formats.
        Assert.Contains("MorlaManager: IsConsentEnabledForVendor facebook NO CONSENT REQUIRED", Debug.Lines);
        Assert.Contains("MorlaManager: IsConsentEnabledForVendor Tamsel:tenjin NO CONSENT REQUIRED", Debug.Lines);
        Assert.Contains("MorlaManager: IsConsentEnabledForVendor c:ironsourc-FMQzcHq2 NO CONSENT REQUIRED", Debug.Lines);
        Assert.True(_world.Manager.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePlaceholdersSendNothingAndOnlyTheKochavaOneSaysSo()
    {
        _world = AnalyticsWorld.Start(
            new[] { AnalyticsProviders.Ironsource, AnalyticsProviders.Facebook, AnalyticsProviders.Tenjin, AnalyticsProviders.Kochava },
            a => AnalyticsWorld.AllOn(a, 5),
            s => s.prefabs = new List<string> { "CMPManager" });
        _world.WaitForConsentPlatform();
        GameObject.Instantiate(AnalyticsManager.Template, GameObject.FindObjectOfType<MorlaManager>()!.Transform);
        _world.Host.Step(2);
        // Start-up lines are dropped here, because the assertion below compares the complete
        // sequence of "[Morla]" lines.
        Debug.ClearCapture();

        AnalyticsManager.TrackScreen("Main");
        AnalyticsManager.TrackLevelProgression(5);
        AnalyticsManager.TrackObtainedCoins("shop", 5);
        AnalyticsManager.TrackRate("menu");
        AnalyticsManager.TrackAdView4LTV("house", "REWARDED", "boost", "full");

        Assert.Empty(AttributionService.Events);
        // The first four calls produce three lines, all from Kochava. The last call reports four
        // controllers, yet only Ironsource and Facebook log that they do not implement it.
        Assert.Equal(
            new[]
            {
                "[Morla] TrackEvent not implemented in KochavaAnalyticsController",
                "[Morla] TrackEvent not implemented in KochavaAnalyticsController",
                "[Morla] TrackEvent not implemented in KochavaAnalyticsController",
                "[Morla] Calling 4 controllers for analytics.",
                "[Morla] TrackAdView4LTV not implemented in IronsourceAnalyticsController",
                "[Morla] TrackAdView4LTV not implemented in FacebookAnalyticsController",
            },
            Debug.Lines.Where(l => l.StartsWith("[Morla]", StringComparison.Ordinal)));
        Assert.All(_world.Manager.GameObject.GetComponents<BaseAnalyticsController>(), c => Assert.False(c.IsInitialized()));
    }

    [Fact]
    public void TheBaseHasNoInitialisationOfItsOwn()
    {
        _world = AnalyticsWorld.Start();
        // Built directly with new, since the manager creates no component for Firebase. Init
        // throws, while the provider value is already set by construction.
        var firebase = new FirebaseAnalyticsController();

        Assert.Throws<NotImplementedException>(firebase.Init);
        Assert.Equal(AnalyticsProviders.Firebase, firebase.provider);
    }

    [Fact]
    public void AControllerKnowsItsPlaceInTheProviderList()
    {
        _world = AnalyticsWorld.Start(new[] { AnalyticsProviders.Kochava, AnalyticsProviders.Singular });
        BaseAnalyticsController[] controllers = _world.Manager.GameObject.GetComponents<BaseAnalyticsController>();

        // Order is the zero-based position in the provider list, so Kochava, listed first, gets 0
        // and Singular gets 1.
        Assert.Equal(new[] { 0, 1 }, controllers.Select(c => c.Order));
        // The controller holds the same settings instance as the world, so a change to one is seen
        // through the other.
        Assert.Same(_world.Settings, controllers[0].settings);
    }
}
