using Dumbwaiter.Services;

namespace TestSupport;

/// <summary>
/// The framework's tests host it as the game does and pin the texts it makes from the game's
/// names (the version label, mail subjects, reminder titles), so the engine runs under these.
/// </summary>
public static class FrameworkHostIdentity
{
    public static readonly AppIdentity Identity = new(
        ProductName: "Dumbwaiter",
        Identifier: "com.studio.dumbwaiter",
        DataFolderName: "Dumbwaiter",
        LogFileName: "Dumbwaiter.log",
        DataDirVariable: "DUMBWAITER_DATA_DIR",
        SettingsVariable: "DUMBWAITER_SETTINGS");
}
