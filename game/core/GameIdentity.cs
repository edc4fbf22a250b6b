using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>The names the game runs under; every host that runs it hands them to the engine before it starts.</summary>
public static class GameIdentity
{
    public static readonly AppIdentity Dumbwaiter = new(
        ProductName: "Dumbwaiter",
        Identifier: "com.studio.dumbwaiter",
        DataFolderName: "Dumbwaiter",
        LogFileName: "Dumbwaiter.log",
        DataDirVariable: "DUMBWAITER_DATA_DIR",
        SettingsVariable: "DUMBWAITER_SETTINGS");
}
