using Dumbwaiter.Desktop.Bench;
using Dumbwaiter.Desktop.Gallery;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>Which scene the window opens on.</summary>
internal static class DesktopScenes
{
    /// <summary>Registers the scenes and returns the name of the first one to load.</summary>
    public static string RegisterAll(CommandLineOptions options)
    {
        GalleryScene.Register();
        BenchScene.Register();
        if (options.Bench)
        {
            return BenchScene.Name;
        }

        // The game's scenes replace the gallery here: register them with SceneManager and return
        // the name of the first one (the logo scene). --gallery keeps the gallery reachable.
        return GalleryScene.Name;
    }
}
