/*
 * Keeps the shipped localisation file and the source code in step. One test scans the C# sources
 * with a regular expression and compares keys and base texts in both directions; the other checks
 * each Spanish text against its base. Both read the file through ShippedItems, and a new way of
 * looking texts up has to be added to the KeyWithBase pattern or its keys will be reported as
 * unused.
 */
using System.Text.RegularExpressions;
using Dumbwaiter.Services;
using Morla.Core.Localization;
using TestSupport;

namespace Game.Tests.Localization;

/// <summary>The texts file against the code that looks texts up in it.</summary>
public sealed partial class TextCatalogueTests
{
    [Fact]
    public void EveryKeyTheCodeUsesIsInTheFileWithTheSameBaseTextAndEveryKeyIsUsed()
    {
        Dictionary<string, LocalizationItem> file = ShippedItems();
        var used = new HashSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (string source in Sources())
        {
            string code = File.ReadAllText(source);
            foreach (Match match in KeyWithBase().Matches(code))
            {
                string key = match.Groups["key"].Value;
                // Noted before the file is consulted, so a key with a wrong base text is not also
                // reported as unused.
                used.Add(key);
                string where = Path.GetFileName(source) + ": " + key;
                if (!file.TryGetValue(key, out LocalizationItem? item))
                {
                    faults.Add(where + " is not in assets/StreamingAssets/Localization.json");
                }
                else if (match.Groups["base"].Success && Unescape(match.Groups["base"].Value) != item.base_value)
                {
                    faults.Add(where + " has the base text \"" + match.Groups["base"].Value + "\" in the code but \"" + item.base_value + "\" in the file");
                }
            }
        }

        faults.AddRange(file.Keys.Where(k => !used.Contains(k)).Select(k => k + " is in the file but no code uses it"));
        // Guards against a scan that finds hardly anything, for instance after a look-up method is
        // renamed, and says so before the long list of faults.
        Assert.True(used.Count > 100, "found only " + used.Count + " keys in the code");
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryLanguageHasEveryKeyAndTheSpanishTextsKeepTheirPlaceholdersAndTags()
    {
        foreach (LocalizationItem item in ShippedItems().Values)
        {
            // A missing list counts as empty, so the item fails with 0 Spanish texts; a duplicate
            // entry fails as well.
            LanguageItem[] spanish = (item.localized_values ?? []).Where(v => v.language == GameLanguageNames.Spanish).ToArray();
            Assert.True(spanish.Length == 1, item.key + " has " + spanish.Length + " Spanish texts");
            string value = spanish[0].value ?? string.Empty;
            Assert.False(string.IsNullOrWhiteSpace(value), item.key);
            Assert.Equal(Marks(item.base_value!), Marks(value));
        }
    }

    /// <summary>
    /// Reads the copy beside the test binaries. A repeated key makes ToDictionary throw, so
    /// duplicates fail here.
    /// </summary>
    internal static Dictionary<string, LocalizationItem> ShippedItems()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Localization.json");
        LocalizationData data = Json.FromJson<LocalizationData>(File.ReadAllText(path));
        return data.items!.ToDictionary(i => i.key!, StringComparer.Ordinal);
    }

    /// <summary>
    /// Sorted so that a translation may reorder its words: "{1} for
    /// &lt;color=red&gt;{0}&lt;/color&gt;" gives "&lt;/color&gt; &lt;color=red&gt; {0} {1}
    /// lines:0". Repeats are kept, so losing one of two equal marks is noticed.
    /// </summary>
    private static string Marks(string text) =>
        string.Join(" ", Mark().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)) + " lines:" + text.Count(c => c == '\n');

    private static IEnumerable<string> Sources()
    {
        string root = RepositoryFolder.Find();
        return new[] { "game", "framework" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns a literal as spelled in source into its runtime text, so an escaped quote or \n
    /// compares equal to the value parsed from JSON.
    /// </summary>
    private static string Unescape(string literal) =>
        Regex.Unescape(literal.Replace("\\\"", "\"", StringComparison.Ordinal));

    // A look-up by key ("screen.thing") with its base text, a literal or the name of a constant.
    [GeneratedRegex("""(?:Localized\.(?:Text|Format)\(|new LocalText\(|(?:Localized\.Key|LocalizedWhenLoaded\.Put|Caption)\([^,()]+,)\s*"(?<key>[a-z][a-z0-9_]*(?:\.[a-z0-9_]+)+)"\s*,\s*(?:"(?<base>(?:[^"\\]|\\.)*)"|[A-Za-z_][A-Za-z0-9_.\[\]]*)""")]
    private static partial Regex KeyWithBase();

    [GeneratedRegex(@"\{\d+\}|</?color[^>]*>")]
    private static partial Regex Mark();

    /// <summary>
    /// Takes its value from the game's own constant, so the tests filter by the same language name
    /// as the game.
    /// </summary>
    private static class GameLanguageNames
    {
        public const string Spanish = Dumbwaiter.Game.Core.GameLanguage.Spanish;
    }
}
