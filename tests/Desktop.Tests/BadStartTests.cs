/*
 * Runs the built program against prepared faults and checks how it refuses to start. AssertRefused
 * arranges the fault named by the case text, records the test folder, runs the program through
 * DesktopRun, then compares exit code, output and folder. Faults in settings need a changed copy
 * of the build, which BuildWithSettings and WithSetting make inside the same folder, so the copy
 * is compared too. The case text is the key that ties an InlineData row to its switch branch, so
 * both must change together.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Desktop.Tests.Harness;
using Dumbwaiter.Services;

namespace Desktop.Tests;

/// <summary>
/// The real executable started with a bad folder, a path it cannot write or broken settings:
/// each start ends at once with exit code 2 and one line on stderr that names the problem, and
/// leaves every file and folder as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own folder and no fault carries
    /// over to the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dumbwaiter-badstart-" + Guid.NewGuid().ToString("N"));

    public BadStartTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The first text picks the fault. The second is a fragment of the expected line, in which
    /// {data} and {root} are replaced by the real paths once the fault is arranged.
    /// </summary>
    [Theory]
    [InlineData("data folder is a file", "the data folder {data} is a file")]
    [InlineData("data folder named by the environment is a file", "the data folder {data} is a file")]
    [InlineData("data folder cannot be created", "the data folder {data} cannot be created")]
    [InlineData("read-only data folder", "the data folder {data} is not writable")]
    [InlineData("read-only data folder with a save", "the data folder {data} is not writable")]
    [InlineData("screenshot under a file", "--screenshot {root}/file/shots/shot.png cannot be written ({root}/file is a file)")]
    [InlineData("screenshot into a read-only folder", "--screenshot {root}/shots/new/shot.png cannot be written")]
    [InlineData("art sheet into a read-only folder", "--art-sheet {root}/shots/sheet.png cannot be written")]
    [InlineData("art sheet onto a folder", "--art-sheet {root}/shots is a folder")]
    [InlineData("settings without general", "Configuration.json: general is missing")]
    [InlineData("settings without kitchen.barrierStep", "Configuration.json: kitchen.barrierStep is missing")]
    [InlineData("settings without general.maxOfflineTime", "Configuration.json: general.maxOfflineTime is missing")]
    [InlineData("settings with a barrier step of 0", "Configuration.json: kitchen.barrierStep must be at least 1")]
    [InlineData("settings cut short", "Configuration.json: is cut short or not valid JSON")]
    [InlineData("framework settings cut short", "TamselSettings.json: is cut short or not valid JSON")]
    [InlineData("settings whose skills suit no kitchen", "Configuration.json: skillRate has no skill for kitchens with a rate above 0")]
    [InlineData("settings with a negative skill strength", "Configuration.json: skillEffective[4].effective must be from 1 to 1000 (it is -3)")]
    [InlineData("framework settings with a loading time of 1e12", "TamselSettings.json: loadingTime must be from 0 to 30 (it is 1E+12)")]
    [InlineData("framework settings with a logo time of 2147483647", "TamselSettings.json: animationTime must be from 0 to 30 (it is 2147483647)")]
    [InlineData("framework settings with a reminder without a text", "TamselSettings.json: notificationsSettings.ReminderNotifications[0].Text must not be empty")]
    [InlineData("update settings with a time-out that is not a number", "AppUpdateSettings.json: timeoutSeconds must be from 0.1 to 120 (it is NaN)")]
    [InlineData("update settings with a time-out of 1e308", "AppUpdateSettings.json: timeoutSeconds must be from 0.1 to 120 (it is Infinity)")]
    [InlineData("save that may not be opened", "the save file {data}/playerprefs.json cannot be opened (permission denied)")]
    [InlineData("save and backups that may not be opened", "the save file {data}/playerprefs.json cannot be opened (permission denied)")]
    [InlineData("newest backup that may not be opened", "the save file {data}/playerprefs.json.bak1 cannot be opened (permission denied)")]
    [InlineData("save that is a FIFO", "the save file {data}/playerprefs.json is not a regular file")]
    [InlineData("save linked to /dev/zero", "the save file {data}/playerprefs.json is not a regular file")]
    [InlineData("save larger than a save can be", "the save file {data}/playerprefs.json is 8,000,001 bytes, more than a save can be (8,000,000)")]
    [InlineData("no display", "no display to open the window on")]
    [InlineData("a display that cannot be reached", "the display unix:31999 cannot be reached")]
    public void EndsWithOneLineAndExitCodeTwoHavingWrittenNothing(string start, string expected) => AssertRefused(start, expected, display: null);

    // With a display the window opens, unseen, while the rest is checked: a refusal found
    // meanwhile still ends the start the same way.
    [WindowTheory]
    [InlineData("settings cut short", "Configuration.json: is cut short or not valid JSON")]
    [InlineData("framework settings cut short", "TamselSettings.json: is cut short or not valid JSON")]
    [InlineData("read-only data folder with a save", "the data folder {data} is not writable")]
    [InlineData("screenshot into a read-only folder", "--screenshot {root}/shots/new/shot.png cannot be written")]
    public void EndsTheSameWayWhileTheWindowOpens(string start, string expected) =>
        AssertRefused(start, expected, VirtualDisplay.Lane(nameof(BadStartTests)).Require());

    /// <summary>
    /// A null display is passed on as it is; the window cases pass a virtual one. The steps must
    /// stay in order: arrange, record, run, compare. Anything arranged after the first Snapshot
    /// would show up as a change made by the program.
    /// </summary>
    private void AssertRefused(string start, string expected, string? display)
    {
        string data = Path.Combine(_root, "data");
        string shots = Path.Combine(_root, "shots");
        Directory.CreateDirectory(shots);
        // Branches below rely on this order: the data folder's option and value are entries 0 and
        // 1.
        var args = new List<string> { "--data-dir", data, "--frames", "1" };
        var environment = new Dictionary<string, string>();
        string? readOnly = null;
        string? executable = null;
        TcpListener? silentPort = null;
        bool asAnotherUser = false;
        string store = Path.Combine(data, "playerprefs.json");
        switch (start)
        {
            case "save that may not be opened":
            case "save and backups that may not be opened":
            case "newest backup that may not be opened":
                // Another user may write in the folder, but may not open the files kept from them.
                Directory.CreateDirectory(data);
                // These bits are rwx for owner, group and others, so the folder itself is no
                // obstacle and only the modes of the files decide the outcome.
                File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
                // Lists the files that get no permissions at all. The default arm is the case in
                // which the save and its three backups are all closed.
                string[] kept = start switch
                {
                    "save that may not be opened" => [store],
                    "newest backup that may not be opened" => [store + ".bak1"],
                    _ => [store, store + ".bak1", store + ".bak2", store + ".bak3"],
                };
                // All four files are written in each of these cases, with the same content. With
                // only .bak1 closed, for example, the save, .bak2 and .bak3 stay readable and
                // writable for everyone, so the refusal must name .bak1.
                foreach (string file in new[] { store, store + ".bak1", store + ".bak2", store + ".bak3" })
                {
                    File.WriteAllText(file, "{\"Database\":{\"t\":2,\"v\":\"{}\"}}");
                    File.SetUnixFileMode(file, kept.Contains(file) ? UnixFileMode.None : (UnixFileMode)0b110_110_110);
                }

                // Mode bits do not hold back root, so the outcome would depend on who runs the
                // tests if the program ran under the same account.
                asAnotherUser = true;
                break;
            case "save that is a FIFO":
                Directory.CreateDirectory(data);
                // The wait makes sure the FIFO exists before the first Snapshot and before the
                // program looks for it.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", store))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "save linked to /dev/zero":
                Directory.CreateDirectory(data);
                // Reading /dev/zero never reaches an end, so a program that read the save before
                // checking its kind would not finish.
                File.CreateSymbolicLink(store, "/dev/zero");
                break;
            case "save larger than a save can be":
                Directory.CreateDirectory(data);
                using (var huge = new FileStream(store, FileMode.Create))
                {
                    // Sets the length without writing content: 8,000,001 is one byte above the
                    // 8,000,000 named in the expected message, so the limit is tested at its edge.
                    huge.SetLength(8_000_001);
                }

                break;
            case "data folder is a file":
                File.WriteAllText(data, "not a folder");
                break;
            case "data folder named by the environment is a file":
                File.WriteAllText(data, "not a folder");
                // Takes out the option and its path, leaving "--frames 1", so the environment
                // variable is what names the folder.
                args.RemoveRange(0, 2);
                environment["DUMBWAITER_DATA_DIR"] = data;
                break;
            case "data folder cannot be created":
                File.WriteAllText(Path.Combine(_root, "file"), "x");
                // A folder cannot be made beneath a plain file, whatever the permissions. The
                // variable is reassigned so that {data} in the expected line becomes this path;
                // the argument list still holds the old string and has to be updated separately.
                data = Path.Combine(_root, "file", "data");
                args[1] = data;
                break;
            case "read-only data folder":
                Directory.CreateDirectory(data);
                // Nothing is made read-only here. The path is handed to DesktopRun.Start, which
                // runs after the first Snapshot, so the folder's mode must be the same again when
                // the second one is taken.
                readOnly = data;
                break;
            case "read-only data folder with a save":
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "playerprefs.json"), "{\"Database\":{\"t\":2,\"v\":\"{}\"}}");
                // The existing log gives the comparison something to catch: a line appended or the
                // file emptied would change its hash.
                File.WriteAllText(Path.Combine(data, "Dumbwaiter.log"), "an old line\n");
                readOnly = data;
                break;
            case "screenshot under a file":
                File.WriteAllText(Path.Combine(_root, "file"), "x");
                args.AddRange(["--screenshot", Path.Combine(_root, "file", "shots", "shot.png")]);
                break;
            case "screenshot into a read-only folder":
                // The folder "new" does not exist, so the program would first have to create it
                // inside the read-only one. A leftover "new" would fail the final comparison.
                args.AddRange(["--screenshot", Path.Combine(shots, "new", "shot.png")]);
                readOnly = shots;
                break;
            case "art sheet into a read-only folder":
                // Replaces the whole list, so neither the data folder nor the frame count is
                // passed in the art sheet cases.
                args = ["--art-sheet", Path.Combine(shots, "sheet.png")];
                readOnly = shots;
                break;
            case "art sheet onto a folder":
                args = ["--art-sheet", shots];
                break;
            // Needs no preparation, as the null display handed in is the fault itself.
            case "no display":
                break;
            case "a display that cannot be reached":
                // "unix:" keeps the X library on the local socket; a bare ":31999" falls back to
                // TCP port 37999, which another program may hold and never answer on.
                environment["DISPLAY"] = "unix:31999";

                // Hold that port where it is free: a fallback to it would wait for ever.
                silentPort = HoldSilentPort(6000 + 31999);
                break;
            // The remaining texts are settings faults. A misspelt case also lands here and ends in
            // the ArgumentException of BuildWithSettings, so it cannot pass unnoticed.
            default:
                executable = BuildWithSettings(start);
                break;
        }

        // Taken last, when the faulty files and any copied build are in place, so the build's own
        // files are covered by the comparison as well.
        Dictionary<string, string> before = Snapshot();

        DesktopRun run;
        try
        {
            run = DesktopRun.Start(args, environment, readOnly, executable, display, asAnotherUser);
        }
        finally
        {
            // Releases the port even when the start throws, so a later case can bind it again.
            silentPort?.Stop();
        }

        // Done only now because one branch moves the data path.
        string line = expected.Replace("{data}", data, StringComparison.Ordinal).Replace("{root}", _root, StringComparison.Ordinal);
        // Checked before the output so that a failure shows what the program wrote to stderr.
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}; stderr:\n{string.Join('\n', run.Error)}");
        string only = Assert.Single(run.Error);
        Assert.StartsWith("Cannot start: ", only, StringComparison.Ordinal);
        // Looks for a fragment, so the line may say more than the case expects; the prefix and the
        // single line are checked apart from it.
        Assert.Contains(line, only, StringComparison.Ordinal);
        Assert.Empty(run.Out);
        // Compares the dictionaries by content: a new, missing, altered or re-permissioned entry
        // fails the test.
        Assert.Equal(before, Snapshot());
    }

    // A port that takes connections and never answers them, or null when another program has it.
    private static TcpListener? HoldSilentPort(int port)
    {
        // Bound to loopback only. Once started, the system completes incoming connections by
        // itself; as no code accepts them, the client gets a connection but no reply. On null the
        // caller has nothing to stop, hence its "?." call.
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return listener;
        }
        catch (SocketException)
        {
            return null;
        }
    }

    // A copy of the build whose Configuration.json is broken the way the case says.
    private string BuildWithSettings(string start)
    {
        // Answers the path of the executable inside the copy, so the program runs beside the
        // changed assets and the real build stays untouched. Branches that edit the parsed tree
        // break out to the common write at the end; those that cut text or change another file
        // return early.
        string copy = Path.Combine(_root, "build");
        DesktopProcess.CopyBuild(copy);

        string settings = Path.Combine(copy, "assets", "Resources", "Configuration.json");
        string text = File.ReadAllText(settings);
        JsonNode root = JsonNode.Parse(text)!;
        switch (start)
        {
            case "settings without general":
                root.AsObject().Remove("general");
                break;
            case "settings without kitchen.barrierStep":
                root["kitchen"]!.AsObject().Remove("barrierStep");
                break;
            case "settings without general.maxOfflineTime":
                root["general"]!.AsObject().Remove("maxOfflineTime");
                break;
            case "settings with a barrier step of 0":
                root["kitchen"]!["barrierStep"] = 0;
                break;
            case "settings cut short":
                // Half of the text leaves the outermost object unclosed. It is written as raw text
                // because a JsonNode can only produce complete JSON.
                File.WriteAllText(settings, text[..(text.Length / 2)]);
                return Path.Combine(copy, Path.GetFileName(DesktopProcess.ExecutablePath));
            case "framework settings cut short":
                string framework = Path.Combine(copy, "assets", "Resources", "TamselSettings.json");
                // Keeps the first 100 characters. The file must have at least that many, or the
                // range throws before the program is started.
                File.WriteAllText(framework, File.ReadAllText(framework)[..100]);
                return Path.Combine(copy, Path.GetFileName(DesktopProcess.ExecutablePath));
            // Entries with a skill number below 3 are dropped. DeepClone is needed because a
            // JsonNode can have only one parent: putting the existing entries into a second array
            // would throw.
            case "settings whose skills suit no kitchen":
                // Only the elevator's skills: hiring a kitchen manager drew skills for ever.
                root["skillRate"] = new JsonArray(root["skillRate"]!.AsArray().Where(e => e!["skill"]!.GetValue<int>() >= 3).Select(e => e!.DeepClone()).ToArray());
                break;
            case "settings with a negative skill strength":
                // Index and value both appear in the expected message, as skillEffective[4] and
                // -3, so change them together.
                root["skillEffective"]![4]!["effective"] = -3;
                break;
            case "framework settings with a loading time of 1e12":
                return WithSetting(copy, "TamselSettings.json", s => s["loadingTime"] = 1e12);
            case "framework settings with a logo time of 2147483647":
                return WithSetting(copy, "TamselSettings.json", s => s["animationTime"] = int.MaxValue);
            case "framework settings with a reminder without a text":
                // Keeps the key and stores a JSON null, which differs from removing it; the
                // program has to report this as empty.
                return WithSetting(copy, "TamselSettings.json", s => s["notificationsSettings"]!["ReminderNotifications"]![0]!["Text"] = null);
            case "update settings with a time-out that is not a number":
                // JSON has no number for NaN, so it is written as a string. The expected message
                // shows that the program reads that string as a number and rejects it by range.
                return WithSetting(copy, "AppUpdateSettings.json", s => s["timeoutSeconds"] = "NaN");
            case "update settings with a time-out of 1e308":
                // Fits a double but lies far above the largest float, about 3.4e38; the expected
                // message reports it as Infinity.
                return WithSetting(copy, "AppUpdateSettings.json", s => s["timeoutSeconds"] = 1e308);
            default:
                throw new ArgumentException("No such case: " + start, nameof(start));
        }

        // Reached only by the branches that changed the tree in memory. An early return skips it,
        // so the cut text is not overwritten.
        File.WriteAllText(settings, root.ToJsonString());
        return Path.Combine(copy, Path.GetFileName(DesktopProcess.ExecutablePath));
    }

    // The copy of the build with one of its other settings files changed; answers its executable.
    private static string WithSetting(string copy, string file, Action<JsonNode> change)
    {
        string path = Path.Combine(copy, "assets", "Resources", file);
        // Parsing and writing back may change the layout of the file, so only its values can be
        // relied on afterwards. The change runs on the tree before anything is written, and a
        // missing key on its path throws and fails the test.
        JsonNode settings = JsonNode.Parse(File.ReadAllText(path))!;
        change(settings);
        File.WriteAllText(path, settings.ToJsonString());
        return Path.Combine(copy, Path.GetFileName(DesktopProcess.ExecutablePath));
    }

    // Every folder and file under the test's root, files with a hash of their bytes.
    private Dictionary<string, string> Snapshot()
    {
        // Keys are paths relative to the root, which itself is not listed. Times are not recorded,
        // so rewriting a file with the same bytes and mode counts as no change.
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories))
        {
            // A link, a FIFO or a device is told by what it is: reading one may never end.
            string kind = new FileInfo(entry).LinkTarget is { } target ? "link to " + target
                : Directory.Exists(entry) ? "folder"
                : RegularFile.Problem(entry, long.MaxValue) is { } other ? other
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
            // The link test comes first because the existence check would follow a link to its
            // target. The mode is part of the text, so a permission change alone makes two
            // snapshots differ.
            all[Path.GetRelativePath(_root, entry)] = kind + " " + File.GetUnixFileMode(entry);
        }

        return all;
    }
}
