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
        if (options.Bench && !options.BenchGame)
        {
            return BenchScene.Name;
        }

        // --gallery keeps the widget gallery reachable for checking the renderer. The game starts
        // on the logo scene, whose startup object creates the framework and moves on.
        Game.Scenes.LogoScene.Register();
        Game.Scenes.LoadingScene.Register();
        Game.Scenes.GameScene.Register();
        return options.Gallery ? GalleryScene.Name : Game.Scenes.LogoScene.Name;
    }
}
