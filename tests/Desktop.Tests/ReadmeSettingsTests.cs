using System.Text.RegularExpressions;
using Desktop.Tests.Harness;
using TestSupport;

namespace Desktop.Tests;

/// <summary>README's word on which settings file to edit holds for the build it describes.</summary>
public sealed partial class ReadmeSettingsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dumbwaiter-readme-" + Guid.NewGuid().ToString("N"));

    public ReadmeSettingsTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void TheFolderReadmeNamesIsTheOneBesideTheExecutableAndOnlyThatCopyIsRead()
    {
        string repository = RepositoryFolder.Find();
        string readme = File.ReadAllText(Path.Combine(repository, "README.md"));
        Match named = BesideTheExecutable().Match(readme);
        Assert.True(named.Success, "README does not say which copy of the settings the game reads");

        // The folder named for `dotnet run` is the one beside the Debug executable, holding what the build copied.
        string folder = Path.Combine(repository, named.Groups["path"].Value.Replace('/', Path.DirectorySeparatorChar));
        string executable = DesktopProcess.ExecutablePath;
        if (executable.Contains(Path.Combine("bin", "Debug"), StringComparison.Ordinal))
        {
            Assert.Equal(Path.TrimEndingDirectorySeparator(Path.Combine(Path.GetDirectoryName(executable)!, "assets", "Resources")), Path.TrimEndingDirectorySeparator(folder));
        }

        string shipped = Path.Combine(repository, "assets", "Resources", "Configuration.json");
        Assert.Equal(File.ReadAllText(shipped), File.ReadAllText(Path.Combine(Path.GetDirectoryName(executable)!, "assets", "Resources", "Configuration.json")));

        // An executable started directly reads its own copy: broken there, the start is refused
        // though the repository's file is whole.
        string copy = CopyOfTheBuild();
        string own = Path.Combine(copy, "assets", "Resources", "Configuration.json");
        File.WriteAllText(own, "{ \"general\": ");
        DesktopRun run = DesktopRun.Start(["--data-dir", Path.Combine(_root, "data")], executable: Path.Combine(copy, Path.GetFileName(executable)));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Configuration.json", Assert.Single(run.Error), StringComparison.Ordinal);
    }

    private string CopyOfTheBuild()
    {
        string copy = Path.Combine(_root, "build");
        DesktopProcess.CopyBuild(copy);

        return copy;
    }

    [GeneratedRegex(@"reads the copy beside its\s+executable, in the `assets/Resources/` folder next to it \(`(?<path>desktop/bin/Debug/net10\.0/assets/Resources/)`")]
    private static partial Regex BesideTheExecutable();
}
