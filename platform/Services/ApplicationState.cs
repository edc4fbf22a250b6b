namespace Dumbwaiter.Services;

/// <summary>One game's application state: its names, folders, focus, pause and quit request.</summary>
public sealed class ApplicationState
{
    public ApplicationState(AppIdentity identity)
    {
        ProductName = identity.ProductName;
        Identifier = identity.Identifier;
    }

    public string ProductName { get; set; }

    public string Version { get; set; } = Application.AssemblyVersion;

    public string Identifier { get; set; }

    /// <summary>Development build switch; off unless the host turns it on.</summary>
    public bool IsDebugBuild { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; internal set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop when it sees it.</summary>
    public int? QuitRequested { get; internal set; }

    /// <summary>The player's two-letter language, from the machine's UI culture unless a test pins it.</summary>
    public string SystemLanguage { get; set; } = Application.MachineLanguage;

    /// <summary>Addresses handed to <see cref="Application.OpenURL(string)"/>; tests read them.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>When false, <see cref="Application.OpenURL(string)"/> only records (headless runs).</summary>
    public bool LaunchUrls { get; set; }

    /// <summary>The program that opens addresses; null for the desktop's own (xdg-open, open, the shell's handler).</summary>
    public string? UrlOpener { get; set; }

    public string? PersistentDataPath { get; set; }

    public string? StreamingAssetsPath { get; set; }
}
