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

        // --gallery keeps the widget gallery reachable for checking the renderer.
        Game.Scenes.GameScene.Register();
        return options.Gallery ? GalleryScene.Name : Game.Scenes.GameScene.Name;
    }
}
