using System.Text.Json.Nodes;
using Dumbwaiter.Game.Core;

namespace Desktop.Tests.Harness;

/// <summary>
/// Trial settings for window tests that would otherwise sit through the game's own waits: no
/// logo animation, a short loading bar, house ads that load at once and a two-second video. The
/// shipped files are copied with only these values changed, so the rest is what a player gets.
/// </summary>
public static class QuickSettings
{
    public const int VideoSeconds = 2;

    /// <summary>Frames that take a start with these settings through the logo and loading screens into the game.</summary>
    public const int FramesIntoTheGame = 150;

    private static readonly Lazy<string> s_folder = new(Write);

    /// <summary>The game's environment with the trial settings folder named.</summary>
    public static IReadOnlyDictionary<string, string> Environment =>
        new Dictionary<string, string>(StringComparer.Ordinal) { [GameIdentity.Dumbwaiter.SettingsVariable!] = s_folder.Value };

    private static string Write()
    {
        string shipped = Path.Combine(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "assets", "Resources");
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-quick-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);

        Copy(shipped, folder, "TamselSettings", s =>
        {
            s["animationTime"] = 0;
            s["loadingTime"] = 0.3;
        });
        Copy(shipped, folder, "AdNetworkSettings", s =>
        {
            s["initDelaySeconds"] = 0;
            s["loadDelaySeconds"] = 0.2;
            s["interstitialCloseDelaySeconds"] = 1;
            s["rewardedSeconds"] = VideoSeconds;
        });
        return folder;
    }

    private static void Copy(string shipped, string folder, string name, Action<JsonObject> change)
    {
        JsonObject settings = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, name + ".json")))!.AsObject();
        var before = settings.Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        change(settings);

        // A setting renamed in the shipped file would leave the copy as slow as before without a word.
        string? unknown = settings.Select(p => p.Key).FirstOrDefault(k => !before.Contains(k));
        Assert.True(unknown is null, name + ".json has no setting " + unknown);
        File.WriteAllText(Path.Combine(folder, name + ".json"), settings.ToJsonString());
    }
}
