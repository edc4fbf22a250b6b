/*
 * Collects the base and translated texts of the localisation file and checks that the font's
 * codepoint list covers their characters.
 */
using System.Text.Json;
using Dumbwaiter.Desktop.Typesetting;

namespace Desktop.Tests;

public sealed class GlyphCoverageTests
{
    [Fact]
    public void EveryCharacterOfEveryLanguageIsInTheFontAtlas()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Localization.json");
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(path));
        var texts = new List<string>();
        foreach (JsonElement item in file.RootElement.GetProperty("items").EnumerateArray())
        {
            texts.Add(item.GetProperty("base_value").GetString()!);
            texts.AddRange(item.GetProperty("localized_values").EnumerateArray().Select(v => v.GetProperty("value").GetString()!));
        }

        var atlas = new HashSet<int>(FontLibrary.Codepoints);
        // Compares UTF-16 units, so a character beyond the basic plane would appear as two
        // surrogates. Newlines are exempt, and a failure prints each missing character once.
        string missing = new(texts.SelectMany(t => t).Where(c => c != '\n' && !atlas.Contains(c)).Distinct().ToArray());

        Assert.Equal(string.Empty, missing);
        Assert.All("ñáéíóúü¿¡…", c => Assert.Contains(c, atlas));
    }
}
