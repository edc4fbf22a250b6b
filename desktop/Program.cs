using Dumbwaiter.Desktop.Art;
using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        // The engine files and shows everything under the game's names, from the first check on.
        Application.Identity = GameIdentity.Dumbwaiter;
        CommandLineOptions options;
        try
        {
            options = CommandLineOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        if (options.ExportSavePath is null && options.ImportSavePath is null && options.ArtSheetPath is null)
        {
            RasteriserThreads.Apply();
            return RunWindow(options);
        }

        // These write files and exit without a window: no display is needed.
        if ((StartChecks.Problem(options, () => null) ?? StartChecks.MakeDataFolder(options)) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        if (options.ExportSavePath is not null || options.ImportSavePath is not null)
        {
            string refusal = options.ExportSavePath is not null ? "Cannot export the save" : "Cannot import the save";
            using DataFolderLock? held = DataFolderLock.Take(DataFolderLock.FolderOf(options), refusal, out string? inUse);
            if (held is null)
            {
                Console.Error.WriteLine(inUse);
                return 2;
            }

            return SaveFileCommand.Run(options);
        }

        ArtSheet.Write(options.ArtSheetPath!);
        return 0;
    }

    // The window opens, hidden, while the settings and folders are checked and the pictures painted
    // on other cores: each takes a good part of the start. Nothing of it writes a byte, and the
    // window is shown only once every check passed, so a refused start still shows nothing.
    private static int RunWindow(CommandLineOptions options)
    {
        ScratchMemory.UseFewPools();
        Task<SpriteCache> painting = Task.Run(() => SpriteCache.Warmed(PaintedPicture.PaintAll(ArtKit.Names, RaylibRenderer.CustomPictures)));
        MouseButtonHook.LocateInBackground();
        string? display = DisplayCheck.Problem();
        Task<string?> checks = Task.Factory.StartNew(() => StartChecks.Problem(options, () => display), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        RaylibWindow? window = null;
        string? unopened = null;
        if (display is null)
        {
            try
            {
                window = new RaylibWindow(vsync: !options.Uncapped, hidden: true);
            }
            catch (InvalidOperationException)
            {
                unopened = "Cannot start: the window could not be opened";
            }
        }

        // The folder is locked before the first byte goes into it (a reset empties it first of all).
        DataFolderLock? held = null;
        string? problem = checks.Result ?? unopened ?? StartChecks.MakeDataFolder(options);
        if (problem is null)
        {
            held = DataFolderLock.Take(DataFolderLock.FolderOf(options), "Cannot start", out problem);
        }

        if (problem is not null)
        {
            window?.Dispose();
            Console.Error.WriteLine(problem);
            return 2;
        }

        using (held)
        {
            // The hook belongs to the window's game: its context is current from here on.
            var host = new DesktopHost(options, window!, painting);
            host.Context.MakeCurrent();
            Dumbwaiter.Services.DataFolder.Recreated += held!.Retake;
            try
            {
                return host.Run();
            }
            finally
            {
                Dumbwaiter.Services.DataFolder.Recreated -= held.Retake;
            }
        }
    }
}
