/*
 * Shows the consent package's terms dialog under a headless host for a given device language, then
 * checks the title and button text on screen; French expects the English texts, so a language
 * without its own falls back to English.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.ConsentDialog;

namespace Platform.Tests;

public sealed class SdkLanguageTests
{
    [Theory]
    [InlineData("es", "Condiciones del servicio", "Aceptar")]
    [InlineData("en", "Terms of Service", "Accept")]
    [InlineData("fr", "Terms of Service", "Accept")]
    public void ThePackagesDialogsSpeakTheDevicesLanguage(string language, string title, string accept)
    {
        using var host = new HeadlessHost(new HostOptions { SystemLanguage = language });
        ConsentDialogPackage.Instance.ShowTermsOfServiceDialog("https://example.invalid/terms", "https://example.invalid/privacy", () => { });
        host.Step(2);

        // Only active, enabled texts count, and Plain leaves out markup tags, so the match is
        // against what the player reads.
        string[] texts = GameObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Plain).ToArray();
        Assert.Contains(title, texts);
        Assert.Contains(accept, texts);
    }
}
