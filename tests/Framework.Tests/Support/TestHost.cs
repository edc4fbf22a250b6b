using System.Globalization;
using Dumbwaiter.Engine.Hosting;

namespace Framework.Tests.Support;

/// <summary>
/// A headless host on a data folder the test owns, so a second "launch" can reuse the folder
/// after the first host is gone.
/// </summary>
internal sealed class TestHost : IDisposable
{
    private readonly bool _ownsFolder;

    private TestHost(string folder, bool ownsFolder, CultureInfo? culture, bool development)
    {
        DataPath = folder;
        _ownsFolder = ownsFolder;
        Host = new HeadlessHost(new HostOptions { DataPath = folder, Culture = culture, Development = development });
    }

    public HeadlessHost Host { get; private set; }

    public string DataPath { get; }

    public static TestHost Start(CultureInfo? culture = null, bool development = false) =>
        new(NewFolder(), ownsFolder: true, culture, development);

    /// <summary>A host on a folder that outlives it (for tests of what a second start finds).</summary>
    public static TestHost StartIn(string folder, CultureInfo? culture = null) => new(folder, ownsFolder: false, culture, development: false);

    public static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "morla-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public string PathOf(string fileName) => Path.Combine(DataPath, fileName);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            DeleteFolder(DataPath);
        }
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the OS to clean up.
        }
    }
}
