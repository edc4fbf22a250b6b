namespace Dumbwaiter.Services;

/// <summary>
/// The names the engine files and shows an app under, given by the host that runs it: the
/// engine itself serves any game.
/// </summary>
/// <param name="ProductName">The name the player sees.</param>
/// <param name="Identifier">The reverse-domain id stores and outside packages know the app by.</param>
/// <param name="DataFolderName">The folder under the user's data folder that holds the save, settings and log.</param>
/// <param name="LogFileName">The log's file in the data folder.</param>
/// <param name="DataDirVariable">The environment variable that names another data folder; null reads none.</param>
/// <param name="SettingsVariable">The environment variable that names a folder of settings files to use instead of the shipped ones; null reads none.</param>
public sealed record AppIdentity(
    string ProductName,
    string Identifier,
    string DataFolderName,
    string LogFileName,
    string? DataDirVariable = null,
    string? SettingsVariable = null)
{
    /// <summary>What an engine that no host named runs as.</summary>
    public static readonly AppIdentity Unnamed = new("App", "com.example.app", "App", "App.log");
}
