/*
 * Checks how the localization manager turns a JSON file into a table of texts and how labels read
 * that table when they start. Most cases write Texts.json into a folder of the host's data path,
 * load it through the Load helper and step one frame. Two more give a web address instead, one
 * served by a small local server that holds its answer back, and one gives a folder as a file
 * address. The last test reads the shipped file itself and checks its texts language by language.
 */
using System.Net;
using System.Text;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core.Localization;
using Morla.Core.Settings;
using TestSupport;

namespace Framework.Tests;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Play has two Spanish records, shop has just a French one, and the third item has an empty
    /// base text and no translations. The third still counts as an entry, which is why a good load
    /// reports 3.
    /// </summary>
    private const string Sample = """
        {
          "base_language": "English",
          "items": [
            { "key": "play", "base_value": "Play", "localized_values": [ { "language": "Spanish", "value": "Jugar" }, { "language": "Spanish", "value": "Juega" } ] },
            { "key": "shop", "base_value": "Shop", "localized_values": [ { "language": "French", "value": "Boutique" } ] },
            { "key": "empty", "base_value": "", "localized_values": [] }
          ]
        }
        """;

    private readonly TestHost _host = TestHost.Start();
    private readonly string _folder;

    public LocalizationTests()
    {
        // The folder lies inside the host's own data path, so a file written by one test is not
        // found by another.
        _folder = Path.Combine(_host.DataPath, "streaming");
        Directory.CreateDirectory(_folder);
        Application.StreamingAssetsPath = _folder;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Spanish", "Jugar", "Shop")] // the first of two records for one language wins
    [InlineData("German", "Play", "Shop")] // a language nothing translates takes every base text
    [InlineData("spanish", "Play", "Shop")] // language names are compared exactly
    [InlineData("French", "Play", "Boutique")]
    public void ALanguageTakesItsFirstTranslationOrTheBaseText(string language, string play, string shop)
    {
        // The manager is given default settings here: the language that picks the texts is the
        // argument of the load, not the one in the settings.
        LocalizationManager manager = Load(Sample, language);

        Assert.True(manager.isReady);
        Assert.Equal(play, LocalizationManager.GetLocalizedValue("play"));
        Assert.Equal(shop, LocalizationManager.GetLocalizedValue("shop"));
        // Once a table is loaded, an unknown key gives a visible marker with the key in it, not an
        // empty text or an exception.
        Assert.Equal("Localized text not found [menu_play]", LocalizationManager.GetLocalizedValue("menu_play"));
        Assert.Equal(1, Debug.Count("Data loaded, dictionary contains: 3 entries"));
    }

    [Theory]
    [InlineData(null, "Cannot find localization file Texts.json")]
    [InlineData("{ not json", "Cannot read localization file Texts.json:")]
    [InlineData("""{ "base_language": "English" }""", "Localization file Texts.json has no items")]
    [InlineData("""{ "items": [ { "key": "a", "base_value": "A" }, { "key": "a", "base_value": "B" } ] }""", "Localization file Texts.json: the key a occurs twice")]
    [InlineData("""{ "items": [ { "key": "a", "base_value": "A" }, { "base_value": "B" } ] }""", "Localization file Texts.json: item 1 has no key")]
    [InlineData("[1, 2]", "Cannot read localization file Texts.json:")]
    public void ABrokenFileLeavesTheManagerNotReadyWithOneError(string? content, string error)
    {
        // A null content writes no file at all, which gives the case of the missing file.
        LocalizationManager manager = Load(content, "Spanish");

        Assert.False(manager.isReady);
        Assert.False(LocalizationManager.IsReady);
        Assert.Empty(manager.localizedText);
        // With no table loaded the answer is an empty string, not the marker with the key, because
        // nothing can be said about the key yet.
        Assert.Equal(string.Empty, LocalizationManager.GetLocalizedValue("a"));
        Assert.Null(LocalizationManager.GetLocalizedFont());
        LogEntry[] errors = Debug.Captured.Where(e => e.Level == LogLevel.Error).ToArray();
        // One broken file must give exactly one error. A second one, for example from the lookups
        // above, would fail here.
        Assert.Single(errors);
        Assert.StartsWith(error, errors[0].Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("Data loaded", StringComparison.Ordinal));

        // A label keyed while nothing is loaded keeps the text it was built with.
        Text label = Label("play", "Play");
        _host.Host.Step();
        Assert.Equal("Play", label.Content);
        // The direct lookup falls back in the same way: with no table it returns the base text
        // passed in.
        Assert.Equal("Play", Localized.Text("play", "Play"));
        Assert.False(label.BestFit);
    }

    [Fact]
    public void BaseTextsKeepTheirLabelsSizeAndTranslationsShrinkToFit()
    {
        // Both the load and the settings name the language base. No record in the sample has that
        // name, so play gives its base text, and the label must keep its size instead of shrinking
        // to fit.
        Load(Sample, "base", new MorlaSettings { localizationLanguage = "base" });
        Text label = Label("play", "Play");
        _host.Host.Step();

        Assert.Equal("Play", label.Content);
        Assert.False(label.BestFit);
    }

    [Fact]
    public void AReloadEmptiesTheTableUntilTheNewFileIsIn()
    {
        LocalizationManager manager = Load(Sample, "Spanish");
        // The good table is in memory by now. Breaking the file on disk shows that a failed reload
        // does not leave the old Spanish texts in use.
        File.WriteAllText(Path.Combine(_folder, "Texts.json"), "{ broken");

        manager.LoadLocalizedText("Texts", "Spanish");

        // No frame is stepped before this check: a load from a plain folder is finished, or has
        // failed, when the call returns.
        Assert.False(manager.isReady);
        Assert.Empty(manager.localizedText);
    }

    [Fact]
    public void LabelsTakeTheirTextAndTheLanguagesFontWhenTheyStart()
    {
        // Spanish is listed twice among the fonts. The expected font is Spanish.ttf, so the first
        // entry wins here as it does for the texts.
        var settings = new MorlaSettings
        {
            localizationLanguage = "Spanish",
            localizedFonts = [new LocalizedFont { language = "base", font = "Base.ttf" }, new LocalizedFont { language = "Spanish", font = "Spanish.ttf" }, new LocalizedFont { language = "Spanish", font = "Later.ttf" }],
        };
        LocalizationManager manager = Load(Sample, "Spanish", settings);

        Text keyed = Label("play", "Play");
        // An empty key leaves the text alone, but the label still gets the language's font and
        // shrinks to fit.
        Text unkeyed = Label(string.Empty, "Own text");
        Text missing = Label("nothing", "Nothing");
        _host.Host.Step();

        Assert.Equal(("Jugar", "Spanish.ttf"), (keyed.Content, keyed.Font));
        Assert.Equal(("Own text", "Spanish.ttf"), (unkeyed.Content, unkeyed.Font));
        // A loaded table without the key puts the marker in place of the base text. The base text
        // survives only when no table is loaded.
        Assert.Equal("Localized text not found [nothing]", missing.Content);
        Assert.Equal("Spanish.ttf", LocalizationManager.GetLocalizedFont());
        Assert.True(keyed.BestFit && unkeyed.BestFit);

        // Read once at start: a later load does not touch a started label.
        File.WriteAllText(Path.Combine(_folder, "Texts.json"), Sample.Replace("Jugar", "Jugar ya", StringComparison.Ordinal));
        manager.LoadLocalizedText("Texts", "Spanish");
        _host.Host.Step();
        Assert.Equal("Jugar", keyed.Content);

        // The font is looked up from the settings at the moment of the call, so changing the
        // language takes effect without a load. German has no font entry, and the base entry is
        // not used in its place, so the answer is null.
        settings.localizationLanguage = "German";
        Assert.Null(LocalizationManager.GetLocalizedFont());
    }

    [Fact]
    public void ALabelThatStartsBeforeTheAnswerKeepsItsBaseText()
    {
        using var server = new SlowServer(Sample);
        Application.StreamingAssetsPath = server.Address;
        LocalizationManager manager = NewManager(new MorlaSettings());

        // From a web address the load goes on after the call returns. The server holds its answer,
        // so the label below starts while the table is still empty.
        manager.LoadLocalizedText("Texts", "Spanish");
        Text early = Label("play", "Play");
        _host.Host.Step();
        Assert.False(manager.isReady);
        Assert.Equal("Play", early.Content);

        server.Answer();
        // The answer arrives on other threads, so frames are stepped until the manager reports
        // ready; a single step could come too early.
        Assert.True(_host.Host.StepUntil(() => manager.isReady));
        // The manager adds a slash, the name and the .json ending to the address.
        Assert.Equal("/Texts.json", server.Path);
        // The early label started without a table and does not look again, though the lookup below
        // already gives the Spanish text. Only a label started afterwards shows it.
        Assert.Equal("Play", early.Content);
        Assert.Equal("Jugar", LocalizationManager.GetLocalizedValue("play"));
        Text late = Label("play", "Play");
        _host.Host.Step();
        Assert.Equal("Jugar", late.Content);
    }

    [Fact]
    public void APackageAddressThatDoesNotAnswerLeavesItNotReady()
    {
        // Nothing listens on the free port, so the request fails instead of waiting for an answer.
        int port = Loopback.FreePort();
        Application.StreamingAssetsPath = "http://127.0.0.1:" + port;
        LocalizationManager manager = NewManager(new MorlaSettings());

        manager.LoadLocalizedText("Texts", "Spanish");
        Assert.True(_host.Host.StepUntil(() => Debug.Captured.Any(e => e.Level == LogLevel.Error)));

        Assert.False(manager.isReady);
        // A failed request is reported as a file that cannot be loaded, while a missing file in a
        // plain folder is reported as one that cannot be found.
        Assert.StartsWith("Cannot load localization file Texts.json: ", Debug.Captured.Single(e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderGivenAsAFileAddressIsLoggedAndTheLabelsKeepTheirBaseText()
    {
        File.WriteAllText(Path.Combine(_folder, "Texts.json"), Sample);
        // The folder holds a good file, yet as a file address it is handled as a request and
        // fails. A plain path to the same folder would load.
        Application.StreamingAssetsPath = new Uri(_folder).AbsoluteUri;
        LocalizationManager manager = NewManager(new MorlaSettings());

        manager.LoadLocalizedText("Texts", "Spanish");
        Assert.True(_host.Host.StepUntil(() => Debug.Captured.Any(e => e.Level == LogLevel.Error)));

        Assert.False(manager.isReady);
        Assert.StartsWith("Cannot load localization file Texts.json: ", Debug.Captured.Single(e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        Text label = Label("play", "Play");
        _host.Host.Step();
        Assert.Equal("Play", label.Content);
    }

    [Fact]
    public void ASecondManagerRemovesItsOwnObject()
    {
        LocalizationManager first = NewManager(new MorlaSettings());
        var second = new GameObject("Second").AddComponent<LocalizationManager>();
        // The surplus manager is checked after a frame, and the first one must still be the shared
        // instance.
        _host.Host.Step();

        Assert.False(second.IsAlive);
        Assert.Same(first, LocalizationManager.Instance);
    }

    [Fact]
    public void TheShippedFileLoadsForEveryLanguageWithTheSameKeys()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        MorlaSettings shipped = Managers.ShippedSettings();
        Assert.NotNull(shipped.localizationFile);
        var data = Json.FromJson<LocalizationData>(File.ReadAllText(Path.Combine(Application.StreamingAssetsPath, shipped.localizationFile + ".json")));
        // The languages are gathered from the whole file, so a language used by one item is
        // demanded of every other item too.
        string[] languages = data.items!.SelectMany(i => i.localized_values ?? []).Select(v => v.language!).Distinct().ToArray();
        Assert.Contains("Spanish", languages);

        foreach (LocalizationItem item in data.items!)
        {
            Assert.False(string.IsNullOrWhiteSpace(item.base_value), item.key);
            foreach (string language in languages)
            {
                LanguageItem[] translations = (item.localized_values ?? []).Where(v => v.language == language).ToArray();
                // Exactly one text is wanted for each language: none would show the base text, and
                // of two the second would never be seen.
                Assert.True(translations.Length == 1, item.key + " has " + translations.Length + " " + language + " texts");
                Assert.False(string.IsNullOrWhiteSpace(translations[0].value), item.key);
                // A translation may move its placeholders but must keep the same set, or a
                // formatted text would lose a value or ask for one that is not supplied.
                Assert.Equal(Placeholders(item.base_value!), Placeholders(translations[0].value!));
            }
        }

        LocalizationManager manager = NewManager(shipped);
        manager.LoadLocalizedText(shipped.localizationFile!, "Spanish");
        Assert.True(manager.isReady);
        // Equal counts show that no item was lost on the way into the table.
        Assert.Equal(data.items!.Length, manager.localizedText.Count);
    }

    /// <summary>
    /// Sorts the numbered placeholders so that word order does not matter: "{1} of {0}" and "{0}:
    /// {1}" both give "{0},{1}". Repeats are kept, so using {0} twice differs from using it once.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// Writes the content, if there is any, then loads it with a new manager and steps a frame. The
    /// manager is returned even when the load failed, so that callers can check for that.
    /// </summary>
    private LocalizationManager Load(string? content, string language, MorlaSettings? settings = null)
    {
        if (content is not null)
        {
            // Written without a byte order mark, so the file starts with the JSON itself.
            File.WriteAllText(Path.Combine(_folder, "Texts.json"), content, new UTF8Encoding(false));
        }

        LocalizationManager manager = NewManager(settings ?? new MorlaSettings());
        manager.LoadLocalizedText("Texts", language);
        _host.Host.Step();
        return manager;
    }

    /// <summary>
    /// The settings are assigned after the component is added and before anything is loaded,
    /// because font lookups read them from the manager.
    /// </summary>
    private static LocalizationManager NewManager(MorlaSettings settings)
    {
        var manager = new GameObject("Localization").AddComponent<LocalizationManager>();
        manager.settings = settings;
        return manager;
    }

    /// <summary>
    /// Builds the label but steps no frame. The table is read when the label starts, so the caller
    /// decides with its next step what the label finds.
    /// </summary>
    private static Text Label(string key, string baseText)
    {
        var go = new GameObject("Label " + key, null, rect: true);
        return Localized.Key(go.AddComponent<Text>(), key, baseText);
    }

    /// <summary>Serves one file, but only once the test lets it.</summary>
    private sealed class SlowServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly ManualResetEventSlim _go = new();
        private readonly string _body;

        public SlowServer(string body)
        {
            _body = body;
            // The listener and the address handed to the manager must share this port, so it is
            // picked once and both are built from it.
            int port = Loopback.FreePort();
            Address = "http://127.0.0.1:" + port;
            _listener.Prefixes.Add(Address + "/");
            _listener.Start();
            // Nobody awaits this task, so Serve has to deal with the listener being closed under
            // it.
            _ = Task.Run(Serve);
        }

        public string Address { get; }

        public string? Path { get; private set; }

        public void Answer() => _go.Set();

        public void Dispose()
        {
            // Opened first, so that a Serve still waiting for the test's permission can move on
            // and end once the listener is closed.
            _go.Set();
            _listener.Close();
        }

        private async Task Serve()
        {
            try
            {
                // Closing the listener while this waits for a request ends the wait with one of
                // the two exceptions caught below.
                HttpListenerContext context = await _listener.GetContextAsync();
                // Noted before the wait, so the requested path is known even while the answer is
                // held back.
                Path = context.Request.Url!.AbsolutePath;
                _go.Wait();
                byte[] bytes = Encoding.UTF8.GetBytes(_body);
                context.Response.ContentType = "application/json; charset=utf-8";
                await context.Response.OutputStream.WriteAsync(bytes);
                // Closing the response completes it; until then the client could go on waiting for
                // more bytes.
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Closed by the test.
            }
        }
    }
}
