using System.Runtime.CompilerServices;
using Dumbwaiter.Services;

namespace Morla.Testing;

/// <summary>
/// These tests host the framework as the game does and pin the texts it makes from the game's
/// names (the version label, mail subjects, reminder titles), so the engine runs under them.
/// </summary>
internal static class FrameworkHostIdentity
{
    public static readonly AppIdentity Identity = new(
        ProductName: "Dumbwaiter",
        Identifier: "com.studio.dumbwaiter",
        DataFolderName: "Dumbwaiter",
        LogFileName: "Dumbwaiter.log",
        DataDirVariable: "DUMBWAITER_DATA_DIR",
        SettingsVariable: "DUMBWAITER_SETTINGS");

#pragma warning disable CA2255 // The names must be in place before any test starts an engine.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Give() => Application.Identity = Identity;
}
