namespace Desktop.Tests.Harness;

/// <summary>
/// The terms dialog answered in an earlier run, so a start on this data folder goes on to the
/// game without stopping at it (a first start in a fresh folder shows the dialog and waits).
/// </summary>
public static class AcceptedTerms
{
    /// <summary>Frames that take a start through the logo, the loading screen and into the game.</summary>
    public const int FramesIntoTheGame = 330;

    public static void Seed(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "terms-consent.json"), "{\"termsOfService\":2,\"sections\":{\"Publicidad\":2,\"Analiticas\":2}}");
    }
}
