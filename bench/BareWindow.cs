using Raylib_cs;

namespace Dumbwaiter.Bench;

/// <summary>
/// The yardstick for the window's figures: a bare Raylib window of the game's size and flags
/// drawing one text at the game's frame rate, for so many frames, then closing. Whole-process
/// time, CPU and resident memory of the game are read beside this one's.
/// </summary>
internal static class BareWindow
{
    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight, "Anchor");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(250, 240, 220, 255));
            Raylib.DrawText("Dumbwaiter", 40, 40, 40, Color.DarkBrown);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
    }
}
