using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// The save as one line of text a player can keep or move to another machine:
/// "DWSAVE1." + Base64 of the record's JSON + "." + the SHA-256 of that JSON in hex. Reading it
/// back checks the checksum and then the record as a load does.
/// </summary>
public static class SaveTransfer
{
    public const string Prefix = "DWSAVE1.";

    public const string NotASave = "This is not a Dumbwaiter save.";
    public const string Damaged = "This save is damaged: its checksum does not match.";
    public const string Unreadable = "This save cannot be read.";

    /// <summary>The line for <paramref name="recordJson"/>, the record as the store keeps it.</summary>
    public static string Export(string recordJson)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(recordJson);
        return Prefix + Convert.ToBase64String(bytes) + "." + Checksum(bytes);
    }

    /// <summary>The record in <paramref name="text"/>, or the reason it cannot be used; surrounding blanks are ignored.</summary>
    public static bool TryImport(string? text, Configuration configuration, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Database? database, out string problem)
    {
        database = null;

        // No save comes near the store's cap; a larger text is not read at all.
        if (text is not null && text.Length > RegularFile.SaveCap)
        {
            problem = NotASave;
            return false;
        }

        text = text?.Trim() ?? string.Empty;
        int dot = text.LastIndexOf('.');
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || dot <= Prefix.Length)
        {
            problem = NotASave;
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text[Prefix.Length..dot]);
        }
        catch (FormatException)
        {
            problem = Damaged;
            return false;
        }

        if (!string.Equals(Checksum(bytes), text[(dot + 1)..], StringComparison.OrdinalIgnoreCase))
        {
            problem = Damaged;
            return false;
        }

        string json;
        try
        {
            json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = Unreadable;
            return false;
        }

        if (!DataManager.TryReadRecord(json, configuration, out database))
        {
            problem = Unreadable;
            return false;
        }

        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Makes <paramref name="imported"/> the stored game. The game stored until now is first
    /// written beside the store as "&lt;key&gt;-before-import-&lt;time&gt;.json"; its path is
    /// returned (null when there was none). A failed write leaves the store as it was.
    /// </summary>
    public static string? Store(Configuration configuration, Database imported)
    {
        string key = configuration.general.dataName;
        string? backup = null;
        if (PlayerPrefs.HasKey(key))
        {
            string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            backup = AtomicFile.UnusedPath(Path.Combine(Application.PersistentDataPath, string.Concat(key.Split(Path.GetInvalidFileNameChars())) + "-before-import-" + stamp), ".json");
            AtomicFile.WriteAllText(backup, PlayerPrefs.GetString(key));
        }

        // A save from a machine whose clock ran ahead must not pull this one's trusted time forward.
        System.DateTime now = TrustedClock.Now;
        foreach (Restaurant r in imported.restaurant)
        {
            if (!GameUtilities.DateTime.TryParse(r.dateTime, out System.DateTime saved) || saved > now)
            {
                r.dateTime = GameUtilities.DateTime.ToText(now);
            }
        }

        string? previous = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : null;
        PlayerPrefs.SetString(key, Json.ToJson(imported));
        if (!PlayerPrefs.Save())
        {
            if (previous is null)
            {
                PlayerPrefs.DeleteKey(key);
            }
            else
            {
                PlayerPrefs.SetString(key, previous);
            }

            throw new IOException("The imported save could not be written: " + (PlayerPrefs.WriteError ?? "unknown error"));
        }

        return backup;
    }

    private static string Checksum(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
