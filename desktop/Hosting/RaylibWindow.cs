using System.Numerics;
using Dumbwaiter.Desktop.Rendering;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The portrait window. Each frame is drawn at the window's real pixel size into the
/// letterboxed area, so text and pictures stay sharp at any size and DPI.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    public const string Title = "Dumbwaiter";

    private static readonly Color s_bars = new(28, 18, 12, 255);

    private readonly (int Width, int Height) _minimum;
    private bool _disposed;

    /// <param name="hidden">Opened unseen, to be shown with <see cref="Show"/> once the start is sure to go on.</param>
    public RaylibWindow(bool vsync, bool hidden = false)
    {
        // Always run: Raylib would otherwise block inside a frame while minimised, deaf to Ctrl+C
        // and SIGTERM; the loop pauses the game itself.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        // Raylib's own warnings (glyph sizes, audio probing) are noise for a player; ours say what matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        ComposeTable.SkipWhile(() => Raylib.InitWindow(Dumbwaiter.Engine.UI.Canvas.ReferenceWidth, Dumbwaiter.Engine.UI.Canvas.ReferenceHeight, Title));
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no display?)");
        }

        // Raylib's own exit key is Escape, which the game uses as "back".
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        _minimum = WindowLimits.Minimum(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowMinSize(_minimum.Width, _minimum.Height);
        FitToMonitor();
        Raylib.PollInputEvents();
        Letterbox = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public Letterbox Letterbox { get; private set; }

    /// <summary>Raised when the drawing scale changed (resize, DPI change); fonts re-rasterise then.</summary>
    public event Action<Letterbox>? Resized;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsMinimized => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Window pixels per screen coordinate (mouse positions come in screen coordinates).</summary>
    public Vector2 PixelRatio => new(
        Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
        Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));

    /// <summary>Where the frame being drawn sits in its framebuffer.</summary>
    public DrawArea Area { get; private set; }

    /// <summary>
    /// Starts a frame drawn straight into the window's letterboxed area (no off-screen copy:
    /// every pixel costs on a software rasteriser); canvas drawing happens until <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame()
    {
        KeepMinimumSize();
        Letterbox box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bool scaleChanged = MathF.Abs(box.Scale - Letterbox.Scale) > 1e-4f;
        Letterbox = box;
        if (scaleChanged)
        {
            Resized?.Invoke(box);
        }

        Raylib.BeginDrawing();
        int framebufferHeight = Raylib.GetRenderHeight();
        Area = new DrawArea(box.OffsetX, box.OffsetY, box.Width, box.Height, framebufferHeight);
        int bottom = framebufferHeight - box.OffsetY - box.Height;
        if (box.OffsetX > 0 || box.OffsetY > 0)
        {
            Raylib.ClearBackground(s_bars);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.OffsetX, bottom, box.Width, box.Height);
            Raylib.ClearBackground(Painter.Background);
            Rlgl.DisableScissorTest();
        }
        else
        {
            Raylib.ClearBackground(Painter.Background);
        }

        // Target pixels of the letterboxed area, y down, whatever the window's DPI scale.
        Rlgl.Viewport(box.OffsetX, bottom, box.Width, box.Height);
        Painter.BeginCanvas(box.Width, box.Height);
    }

    /// <summary>Draws the frame once more into a picture and saves it at the canvas size (720×1280) as a PNG.</summary>
    public void SaveFrame(string path, Action<DrawArea> draw)
    {
        using var target = new OwnedRenderTarget(Letterbox.Width, Letterbox.Height);
        Raylib.BeginTextureMode(target.Target);
        Raylib.ClearBackground(Painter.Background);
        Painter.BeginCanvas(Letterbox.Width, Letterbox.Height);
        draw(new DrawArea(0, 0, Letterbox.Width, Letterbox.Height, Letterbox.Height, Offscreen: true));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        target.SavePng(path, (int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
    }

    /// <summary>Ends the canvas and shows it in the window.</summary>
    public void EndFrame()
    {
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    // The size hint is only a request: without a window manager (or with one that ignores it) a
    // window can still be made smaller, and the window grows back.
    private void KeepMinimumSize()
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized())
        {
            return;
        }

        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        (int Width, int Height) wanted = WindowLimits.Clamp(width, height, _minimum);
        if (wanted != (width, height))
        {
            Raylib.SetWindowSize(wanted.Width, wanted.Height);
        }
    }

    /// <summary>Puts a window opened hidden on the screen.</summary>
    public static void Show()
    {
        if (Raylib.IsWindowHidden())
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>Lets the window system breathe while nothing is drawn (minimised).</summary>
    public static void IdleWait()
    {
        Raylib.PollInputEvents();
        Thread.Sleep(30);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.CloseWindow();
    }

    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        const int canvasHeight = Dumbwaiter.Engine.UI.Canvas.ReferenceHeight;
        int height = monitorHeight > 0 ? Math.Min(canvasHeight, (int)(monitorHeight * 0.9f)) : canvasHeight;
        if (monitorHeight >= canvasHeight + 40)
        {
            height = canvasHeight;
        }

        int width = height * 9 / 16;
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight())
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
        }
    }
}
