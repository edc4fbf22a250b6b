/*
 * Drives Application.OpenURL under a HeadlessHost and reads AddressNotice.Shown to learn which
 * text, if any, the player would see. Two tests leave the launch switches alone and check the
 * wording, its lifetime and the opt-out. The other two set LaunchUrls and point UrlOpener at a
 * real program, then let StepUntil run frames until that program's outcome shows or time runs out.
 * Both put the switches back in a finally block, even when an assertion throws.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Platform.Tests;

/// <summary>A link that nothing opens shows its address on screen for a few seconds.</summary>
public sealed class AddressNoticeTests
{
    [Theory]
    [InlineData("en", "https://studio.test/GDPR/terms_conditions.php?appName=Dumbwaiter", "No browser opened? Visit https://studio.test/GDPR/terms_conditions.php?appName=Dumbwaiter")]
    [InlineData("es", "https://studio.test/rate", "¿No se abrió el navegador? Visita https://studio.test/rate")]
    [InlineData("en", "mailto:help@studio.test?subject=Hi%20there", "No mail program opened? Write to help@studio.test")]
    public void WithNothingToOpenItTheAddressShowsForAFewSeconds(string language, string url, string shown)
    {
        using var host = new HeadlessHost(new HostOptions { SystemLanguage = language });
        Assert.Equal(string.Empty, AddressNotice.Shown);

        Application.OpenURL(url);
        host.Step();
        Assert.Equal(shown, AddressNotice.Shown);

        // One second before the end the text must still stand. The next 1.5 seconds carry the
        // clock about half a second past AddressNotice.Seconds, so the text must be gone.
        host.RunFor(AddressNotice.Seconds - 1f);
        Assert.Equal(shown, AddressNotice.Shown);
        host.RunFor(1.5f);
        Assert.Equal(string.Empty, AddressNotice.Shown);
    }

    [Fact]
    public void ACallerThatShowsTheAddressItselfGetsNoSecondOne()
    {
        using var host = new HeadlessHost();
        // Only the notice is suppressed: the address must still be recorded in OpenedUrls.
        Application.OpenURL("mailto:help@studio.test", showAddress: false);
        host.Step();
        Assert.Equal(string.Empty, AddressNotice.Shown);
        Assert.Equal(["mailto:help@studio.test"], Application.OpenedUrls);
    }

    [Theory]
    [InlineData("/bin/false")]
    [InlineData("/nonexistent/dumbwaiter-opener")]
    public void AnOpenerThatFailsOrIsMissingLeavesTheAddressOnScreen(string opener)
    {
        using var host = new HeadlessHost();
        Application.LaunchUrls = true;
        // One row names a program that starts and exits with a failure code, the other a path
        // where no program exists, so both ways of failing must end in the same notice and log
        // line.
        Application.UrlOpener = opener;
        try
        {
            Application.OpenURL("https://studio.test/privacy");
            Assert.True(StepUntil(host, () => AddressNotice.Shown.Length > 0), "no address on screen");
            Assert.Equal("No browser opened? Visit https://studio.test/privacy", AddressNotice.Shown);
            Assert.Contains(Debug.Lines, l => l.Contains("Could not open https://studio.test/privacy", StringComparison.Ordinal));
        }
        finally
        {
            Application.LaunchUrls = false;
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void AnOpenerThatTakesTheAddressShowsNothing()
    {
        using var host = new HeadlessHost();
        Application.LaunchUrls = true;
        Application.UrlOpener = "/bin/true";
        try
        {
            Application.OpenURL("https://studio.test/privacy");
            // Here running into the time limit is the pass, so this test takes 1.5 real seconds
            // when all is well.
            Assert.False(StepUntil(host, () => AddressNotice.Shown.Length > 0, seconds: 1.5), "an address shown for a link that opened");
        }
        finally
        {
            Application.LaunchUrls = false;
            Application.UrlOpener = null;
        }
    }

    // The opener answers from another process: frames run until it has, in real time.
    private static bool StepUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            // The frame comes before the check, so a condition that the frame itself brings about
            // is seen in the same round.
            host.Step();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }
}
