/*
 * Walks the repository on disk and compares each project's RootNamespace, and the namespace each
 * source file declares, with what the folder layout asks for. ExpectedRoot gives the starting name
 * of a project; the file test adds the capitalised folders between the project and the file. Both
 * tests gather their findings in a list and assert at the end, so one run reports every mismatch.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using TestSupport;

namespace Platform.Tests;

/// <summary>A file's namespace is its project's root namespace and the folders below the project, each one capitalised.</summary>
public sealed partial class NamespaceTests
{
    // The products' roots; a test project's root is its own name.
    private static readonly Dictionary<string, string> s_roots = new(StringComparer.Ordinal)
    {
        ["platform/Platform.csproj"] = "Dumbwaiter",
        ["framework/Framework.csproj"] = "Morla",
        ["game/Game.csproj"] = "Dumbwaiter.Game",
        ["desktop/Desktop.csproj"] = "Dumbwaiter.Desktop",
        ["server/Server.csproj"] = "Dumbwaiter.Server",
        ["sim/Sim.csproj"] = "Dumbwaiter.Sim",
        ["bench/Bench.csproj"] = "Dumbwaiter.Bench",
        ["bench/ServerLoad/ServerLoad.csproj"] = "Dumbwaiter.ServerLoad",
    };

    [Fact]
    public void EveryProjectNamesTheRootItsFilesStartFrom()
    {
        string repository = RepositoryFolder.Find();
        var wrong = new List<string>();
        foreach (string project in Projects(repository))
        {
            string relative = Relative(repository, project);
            string expected = ExpectedRoot(relative);
            // A project without the element gives null, which differs from any expected root and
            // is reported as "(none)".
            string? declared = XDocument.Load(project).Descendants("RootNamespace").Select(e => e.Value.Trim()).FirstOrDefault();
            if (declared != expected)
            {
                wrong.Add(relative + ": RootNamespace " + (declared ?? "(none)") + ", should be " + expected);
            }
        }

        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }

    [Fact]
    public void EverySourceFileDeclaresTheNamespaceOfItsFolder()
    {
        string repository = RepositoryFolder.Find();
        // Maps each project's folder to its root namespace. ToDictionary throws on a repeated key,
        // so two projects in one folder would fail the test.
        Dictionary<string, string> projectFolders = Projects(repository)
            .ToDictionary(p => Path.GetDirectoryName(p)!, p => ExpectedRoot(Relative(repository, p)), StringComparer.Ordinal);
        var wrong = new List<string>();
        int checkedFiles = 0;
        foreach (string file in SourceFiles(repository))
        {
            string? folder = Path.GetDirectoryName(file);
            var below = new List<string>();
            // Climbs from the file's folder to the nearest one that holds a project, so a file in
            // bench/ServerLoad belongs to ServerLoad and not to Bench. With no project on the way,
            // the climb ends above the drive's root, where the folder is null.
            while (folder is not null && !projectFolders.ContainsKey(folder))
            {
                // Inserted at the front because the climb meets the innermost folder first.
                below.Insert(0, Path.GetFileName(folder));
                folder = Path.GetDirectoryName(folder);
            }

            if (folder is null)
            {
                // A file no project owns is only ever built as a link into others.
                wrong.Add(Relative(repository, file) + ": in no project's folder");
                continue;
            }

            checkedFiles++;
            // For example, a file in platform/engine/net gives Dumbwaiter.Engine.Net. A file right
            // beside its project gets the root alone.
            string expected = string.Join('.', below.Select(Capitalised).Prepend(projectFolders[folder]));
            string text = File.ReadAllText(file);
            // Only the first declaration in the file is compared.
            Match declared = NamespaceLine().Match(text);
            if (!declared.Success)
            {
                // Top-level statements and assembly attributes need no namespace; a type does.
                if (TypeDeclaration().IsMatch(text))
                {
                    wrong.Add(Relative(repository, file) + ": no namespace, should be " + expected);
                }
            }
            else if (declared.Groups[1].Value != expected)
            {
                wrong.Add(Relative(repository, file) + ": " + declared.Groups[1].Value + ", should be " + expected);
            }
        }

        // Guards against an empty pass: if the search found few or no files, the list of
        // mismatches would be empty too.
        Assert.True(checkedFiles > 100, "only " + checkedFiles + " source files found under " + repository);
        Assert.True(wrong.Count == 0, wrong.Count + " files:" + Environment.NewLine + string.Join(Environment.NewLine, wrong));
    }

    /// <summary>
    /// The table is asked first, then the tests folder rule. Any other project throws, so a new
    /// product project has to be added to the table before these tests pass.
    /// </summary>
    private static string ExpectedRoot(string project) =>
        s_roots.TryGetValue(project, out string? root) ? root
        : project.StartsWith("tests/", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(project)
        : throw new InvalidOperationException(project + " has no root namespace in this test's table");

    /// <summary>
    /// Only the first letter changes; the rest of the folder name keeps its case.
    /// </summary>
    private static string Capitalised(string folder) => char.ToUpperInvariant(folder[0]) + folder[1..];

    private static IEnumerable<string> Projects(string repository) =>
        Directory.EnumerateFiles(repository, "*.csproj", SearchOption.AllDirectories).Where(p => !IsBuildOutput(repository, p));

    private static IEnumerable<string> SourceFiles(string repository) =>
        Directory.EnumerateFiles(repository, "*.cs", SearchOption.AllDirectories).Where(p => !IsBuildOutput(repository, p));

    /// <summary>
    /// Judged on the path relative to the repository, so a folder named bin above it does not
    /// exclude everything. Segments that start with a dot, such as tool folders, are left out too.
    /// </summary>
    private static bool IsBuildOutput(string repository, string path) =>
        Relative(repository, path).Split('/').Any(segment => segment is "bin" or "obj" || segment.StartsWith('.'));

    /// <summary>
    /// Uses forward slashes on every platform, to match the table's keys and the "tests/" prefix.
    /// </summary>
    private static string Relative(string repository, string path) =>
        Path.GetRelativePath(repository, path).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>
    /// Takes the name up to the first character that is neither a word character nor a dot, so it
    /// reads both the semicolon and the brace form.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Allows any run of the listed modifiers, or none, before the type keyword. It is only
    /// consulted for files where no namespace line was found.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:(?:public|internal|static|sealed|abstract|partial|readonly|file)\s+)*(?:class|struct|interface|enum|record)\s+\w", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();
}
