using System.Reflection;
using System.Text;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;
using TestSupport;

namespace Framework.Tests.Support;

/// <summary>Starting the framework's managers the way the hosts do, and reading what they left behind.</summary>
internal static class Managers
{
    public static readonly string[] Vendors = { "c:applovin-DdCYjcx2", "c:ironsourc-FMQzcHq2", "c:singularl-EVfqt4nB" };

    /// <summary>The shipped settings, copied so a test can change them.</summary>
    public static MorlaSettings ShippedSettings()
    {
        string path = Path.Combine(Application.ResourcesPath, MorlaSettings.ResourceName + ".json");
        return Json.FromJson<MorlaSettings>(File.ReadAllText(path));
    }

    public static ConsentPlatformSettings Platform(bool consentRequired = true, bool fail = false) => new()
    {
        consentRequired = consentRequired,
        failInitialization = fail,
        initDelaySeconds = 0.5f,
        vendors = Vendors.Select(v => new ConsentVendor { id = v, name = v.Split(':', '-')[1] }).ToList(),
    };

    /// <summary>Creates the managers and runs their first frame.</summary>
    public static GameObject Start(HeadlessHost host, MorlaSettings? settings = null, ConsentPlatformSettings? platform = null)
    {
        if (settings is not null)
        {
            MorlaManager._settings = settings;
        }

        ConsentPlatform.Instance.Settings = platform ?? Platform();
        GameObject root = StartupTree.CreateManagers();
        host.Step();
        return root;
    }

    /// <summary>Managers started and the consent platform answered.</summary>
    public static GameObject StartReady(HeadlessHost host, MorlaSettings? settings = null, ConsentPlatformSettings? platform = null)
    {
        GameObject root = Start(host, settings, platform);
        host.RunFor(0.6);
        return root;
    }

    public static CMPManager Cmp => CMPManager.Instance ?? throw new InvalidOperationException("no consent manager");

    /// <summary>
    /// The enciphered preference file as a second DES implementation reads it; the stamp comes
    /// from the engine store on disk unless given (the live store is written only at quit).
    /// </summary>
    public static string ReadEnciphered(string folder, string? stamp = null)
    {
        stamp ??= Json.FromJson<Dictionary<string, StoreEntry>>(File.ReadAllText(Path.Combine(folder, PlayerPrefs.FileName)))["stamp"].v;
        string keyPart = typeof(PrefsFile).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "MorlaPrefsKeyPart").Value!;
        byte[] key = Encoding.ASCII.GetBytes(keyPart + stamp[..4]);
        byte[] cipher = Convert.FromBase64String(File.ReadAllText(Path.Combine(folder, "AdvancedQASettings.ini")));
        return Encoding.UTF8.GetString(FipsDes.DecryptCbc(cipher, key, key));
    }

    /// <summary>The entries of the preference file's text, by key (value and type name).</summary>
    public static Dictionary<string, (string Value, string Type)> Entries(string text)
    {
        var entries = new Dictionary<string, (string, string)>();
        foreach (string entry in text.Split(" ; "))
        {
            string[] parts = entry.Split(" : ");
            entries[Unescape(parts[0])] = (Unescape(parts[1]), parts[2]);
        }

        return entries;
    }

    private static string Unescape(string text) =>
        text.Replace("\\;", ";", StringComparison.Ordinal).Replace("\\:", ":", StringComparison.Ordinal).Replace("\\\\", "\\", StringComparison.Ordinal);

    public sealed class StoreEntry
    {
        public int t = -1;
        public string v = string.Empty;
    }
}
