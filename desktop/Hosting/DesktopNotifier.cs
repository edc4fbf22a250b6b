using System.Diagnostics;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>Shows a due reminder through the freedesktop notification service, when notify-send is installed.</summary>
internal static class DesktopNotifier
{
    /// <summary>A presenter for the reminders, or null when the machine has no notify-send.</summary>
    public static Action<string, string>? Find()
    {
        string? tool = FindOnPath("notify-send");
        if (tool is null)
        {
            return null;
        }

        return (title, text) =>
        {
            // Arguments go straight to the program, never through a shell.
            var info = new ProcessStartInfo(tool) { UseShellExecute = false };
            info.ArgumentList.Add("--app-name=" + Application.ProductName);
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(title);
            info.ArgumentList.Add(text);
            Process.Start(info)?.Dispose();
        };
    }

    private static string? FindOnPath(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
