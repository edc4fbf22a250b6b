using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Desktop.Rendering;

namespace Dumbwaiter.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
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

        if (StartChecks.Problem(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        if (options.ExportSavePath is not null || options.ImportSavePath is not null)
        {
            return SaveFileCommand.Run(options);
        }

        if (options.ArtSheetPath is not null)
        {
            ArtSheet.Write(options.ArtSheetPath);
            return 0;
        }

        return new DesktopHost(options).Run();
    }
}
