using Dumbwaiter.Services;

namespace Dumbwaiter.Engine.Hosting;

/// <summary>
/// The files a reset removes from the data folder: the ones the game writes and reads back at the
/// next start, and their temporaries. Anything else stays: logs, copies kept aside for support,
/// and whatever the player put there.
/// </summary>
public static class ResetFiles
{
    public static readonly IReadOnlyList<string> Names =
    [
        PlayerPrefs.FileName,
        PlayerPrefs.FileName + ".bak1",
        PlayerPrefs.FileName + ".bak2",
        PlayerPrefs.FileName + ".bak3",
        "AdvancedQASettings.ini",
        "TestPlayerPrefs.txt",
        "QASettings.ini",
        "PlayerPrefs.txt",
        "device-id",
        "attribution-events.jsonl",
        "consent-choices.json",
        "terms-consent.json",
        "notifications.json",
    ];

    /// <summary>True for a file of the list, or the temporary of a write of one.</summary>
    public static bool IsGameFile(string name) =>
        Names.Contains(name, StringComparer.Ordinal)
        || (name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) && Names.Contains(name[..^AtomicFile.TemporarySuffix.Length], StringComparer.Ordinal));
}
