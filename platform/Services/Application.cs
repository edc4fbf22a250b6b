using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Services;

/// <summary>App identity, folders and process-level calls; the state is the current game's.</summary>
public static class Application
{
    // The names the process runs under: the host gives them once, before any game starts.
    private static AppIdentity s_identity = AppIdentity.Unnamed;

    internal static readonly string AssemblyVersion =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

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

    private static ApplicationState State => EngineContext.Current.Application;

    public static string ProductName
    {
        get => State.ProductName;
        set => State.ProductName = value;
    }

    public static string Version
    {
        get => State.Version;
        set => State.Version = value;
    }

    public static string Identifier
    {
        get => State.Identifier;
        set => State.Identifier = value;
    }

    /// <summary>Development build switch; off unless the host turns it on.</summary>
    public static bool IsDebugBuild
    {
        get => State.IsDebugBuild;
        set => State.IsDebugBuild = value;
    }

    public static bool IsEditor => false;

    public static RuntimePlatform Platform
    {
        get => State.Platform;
        set => State.Platform = value;
    }

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static bool IsFocused
    {
        get => State.IsFocused;
        internal set => State.IsFocused = value;
    }

    public static bool IsPaused
    {
        get => State.IsPaused;
        internal set => State.IsPaused = value;
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static int? QuitRequested
    {
        get => State.QuitRequested;
        internal set => State.QuitRequested = value;
    }

    /// <summary>The player's two-letter language, from the machine's UI culture unless a test pins it.</summary>
    public static string SystemLanguage
    {
        get => State.SystemLanguage;
        set => State.SystemLanguage = value;
    }

    /// <summary>The two-letter language of the machine's UI culture.</summary>
    public static string MachineLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>Addresses handed to <see cref="OpenURL(string)"/>; tests read them.</summary>
    public static List<string> OpenedUrls => State.OpenedUrls;

    /// <summary>When false, <see cref="OpenURL(string)"/> only records (headless runs).</summary>
    public static bool LaunchUrls
    {
        get => State.LaunchUrls;
        set => State.LaunchUrls = value;
    }

    /// <summary>The program that opens addresses; null for the desktop's own (xdg-open, open, the shell's handler).</summary>
    public static string? UrlOpener
    {
        get => State.UrlOpener;
        set => State.UrlOpener = value;
    }

    public static string PersistentDataPath
    {
        get => State.PersistentDataPath ??= DefaultDataPath();
        set => State.PersistentDataPath = value;
    }

    /// <summary>Files shipped as they are; a test may point it at another folder or an address.</summary>
    public static string StreamingAssetsPath
    {
        get => State.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        set => State.StreamingAssetsPath = value;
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
        EngineContext game = EngineContext.Current;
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
                    game.MainThread.Post(() => NotOpened(url, showAddress, "the opener ended with code " + code.ToString(CultureInfo.InvariantCulture)));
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
}

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
