using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Services;

/// <summary>App identity, folders and process-level calls.</summary>
public static class Application
{
    private static AppIdentity s_identity = AppIdentity.Unnamed;
    private static string? s_persistentDataPath;
    private static string? s_streamingAssetsPath;

    /// <summary>The names the host runs the app under; set before the engine starts, it also sets <see cref="ProductName"/> and <see cref="Identifier"/>.</summary>
    public static AppIdentity Identity
    {
        get => s_identity;
        set
        {
            s_identity = value;
            ProductName = value.ProductName;
            Identifier = value.Identifier;
        }
    }

    public static string ProductName { get; set; } = AppIdentity.Unnamed.ProductName;

    public static string Version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static string Identifier { get; set; } = AppIdentity.Unnamed.Identifier;

    /// <summary>Development build switch; off unless the host turns it on.</summary>
    public static bool IsDebugBuild { get; set; }

    public static bool IsEditor => false;

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static int? QuitRequested { get; internal set; }

    /// <summary>The player's two-letter language, from the machine's UI culture unless a test pins it.</summary>
    public static string SystemLanguage { get; set; } = MachineLanguage;

    /// <summary>The two-letter language of the machine's UI culture.</summary>
    public static string MachineLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>Addresses handed to <see cref="OpenURL"/>; tests read them.</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>When false, <see cref="OpenURL"/> only records (headless runs).</summary>
    public static bool LaunchUrls { get; set; }

    /// <summary>The program that opens addresses; null for the desktop's own (xdg-open, open, the shell's handler).</summary>
    public static string? UrlOpener { get; set; }

    public static string PersistentDataPath
    {
        get => s_persistentDataPath ??= DefaultDataPath();
        set => s_persistentDataPath = value;
    }

    /// <summary>Files shipped as they are; a test may point it at another folder or an address.</summary>
    public static string StreamingAssetsPath
    {
        get => s_streamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        set => s_streamingAssetsPath = value;
    }

    public static string ResourcesPath => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    /// <summary>The OS user-data folder + the app's data folder name, unless the identity's environment variable names another.</summary>
    public static string DefaultDataPath()
    {
        string? fromEnvironment = s_identity.DataDirVariable is { } variable ? Environment.GetEnvironmentVariable(variable) : null;
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, s_identity.DataFolderName);
    }

    /// <summary>Hands the address to the desktop's opener, never through a shell; when nothing opens it, the address shows on screen.</summary>
    public static void OpenURL(string url) => OpenURL(url, showAddress: true);

    /// <param name="url">The address.</param>
    /// <param name="showAddress">False when the caller shows the address itself.</param>
    public static void OpenURL(string url, bool showAddress)
    {
        OpenedUrls.Add(url);
        Debug.Log("Application.OpenURL: " + url);
        if (!LaunchUrls)
        {
            // Nothing opens links here (headless runs).
            if (showAddress)
            {
                AddressNotice.Show(url);
            }

            return;
        }

        try
        {
            var info = new ProcessStartInfo { UseShellExecute = false };
            if (UrlOpener is { } openerProgram)
            {
                info.FileName = openerProgram;
            }
            else if (OperatingSystem.IsWindows())
            {
                info.FileName = "rundll32";
                info.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else
            {
                info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }

            info.ArgumentList.Add(url);
            Process? opener = Process.Start(info);
            if (opener is null)
            {
                NotOpened(url, showAddress, "no opener started");
                return;
            }

            // xdg-open and open answer later, with an exit code, when no program takes the address.
            opener.Exited += (_, _) =>
            {
                int code = opener.ExitCode;
                opener.Dispose();
                if (code != 0)
                {
                    MainThread.Post(() => NotOpened(url, showAddress, "the opener ended with code " + code.ToString(CultureInfo.InvariantCulture)));
                }
            };
            opener.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            NotOpened(url, showAddress, e.Message);
        }
    }

    private static void NotOpened(string url, bool showAddress, string why)
    {
        Debug.LogWarning("Could not open " + url + ": " + why);
        if (showAddress)
        {
            AddressNotice.Show(url);
        }
    }

    public static void Quit(int exitCode = 0) => QuitRequested = exitCode;

    internal static void ResetForHost()
    {
        QuitRequested = null;
        s_streamingAssetsPath = null;
        IsFocused = true;
        IsPaused = false;
        OpenedUrls.Clear();
    }
}

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
