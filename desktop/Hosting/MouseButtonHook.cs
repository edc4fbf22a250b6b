using System.Numerics;
using System.Runtime.InteropServices;
using Dumbwaiter.Services;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Raylib keeps only the mouse buttons' state once a frame, so a press and release that arrive
/// within one frame (a quick click, a touchpad tap) leave no trace. This listens to the window
/// system's button events themselves: it chains a callback in front of Raylib's own, so every
/// press and release is queued with the pointer position it came at, and Raylib still sees it.
/// Where the library's internals cannot be found, <see cref="Installed"/> stays false and the
/// caller reads Raylib's state as before.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    public const int Press = 1;
    public const int Release = 0;

    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";

    private static readonly ButtonEvent[] s_events = new ButtonEvent[64];
    private static int s_count;
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;
    private static Task<(IntPtr SetAt, string? Problem)>? s_located;

    public readonly record struct ButtonEvent(int Action, Vector2 At);

    public static bool Installed { get; private set; }

    /// <summary>
    /// Starts finding the hook in the window library (reading its symbol table, a few megabytes)
    /// on another core; needs no window. <see cref="Install"/> picks it up.
    /// </summary>
    public static void LocateInBackground()
    {
        if (Supported)
        {
            s_located ??= Task.Run(Locate);
        }
    }

    /// <summary>Hooks the open window's left button; true when events will be queued.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }

        if (!Supported)
        {
            return false;
        }

        (IntPtr setAt, string? problem) = (s_located ??= Task.FromResult(Locate())).Result;
        if (problem is not null)
        {
            Debug.LogWarning("Input: no button events from the window system: " + problem);
            return false;
        }

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (setAt == IntPtr.Zero || window == IntPtr.Zero)
        {
            return false;
        }

        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setAt;
        s_previous = set(window, &OnButton);
        Installed = true;
        return true;
    }

    private static bool Supported => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    // Where the library's own glfwSetMouseButtonCallback was loaded (zero when it is not there), or why it cannot be read.
    private static (IntPtr SetAt, string? Problem) Locate()
    {
        try
        {
            IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr anchor = NativeLibrary.GetExport(library, Anchor);
            DlInfo info;
            if (DlAddr(anchor, &info) == 0 || info.FileName == IntPtr.Zero)
            {
                return (IntPtr.Zero, null);
            }

            string path = Marshal.PtrToStringUTF8(info.FileName)!;
            Dictionary<string, ulong> symbols = ElfSymbols.Find(path, [SetCallback, Anchor]);
            if (!symbols.TryGetValue(SetCallback, out ulong setAt) || !symbols.TryGetValue(Anchor, out ulong anchorAt))
            {
                return (IntPtr.Zero, null);
            }

            // Both live in the same library, so the exported one tells where it was loaded.
            return (anchor - (nint)anchorAt + (nint)setAt, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            return (IntPtr.Zero, e.Message);
        }
    }

    /// <summary>The left-button events since the last call, oldest first, positions in screen coordinates.</summary>
    public static ReadOnlySpan<ButtonEvent> Drain()
    {
        int count = s_count;
        s_count = 0;
        return s_events.AsSpan(0, count);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }

        // Raylib has just taken the motion events before this one, so its position is where the button went.
        if (button == 0 && (action == Press || action == Release) && s_count < s_events.Length)
        {
            s_events[s_count++] = new ButtonEvent(action, Raylib.GetMousePosition());
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(IntPtr address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }
}
