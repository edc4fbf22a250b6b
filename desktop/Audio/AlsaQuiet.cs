using System.Runtime.InteropServices;

namespace Dumbwaiter.Desktop.Audio;

/// <summary>
/// The ALSA library prints its own error lines straight to the terminal while the audio device
/// is probed (some thirty on a machine without a sound card); the game says what matters in one
/// warning of its own. This hands ALSA an error handler that drops them.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static IntPtr s_library;

    /// <summary>Call before the audio device is opened; does nothing where there is no ALSA.</summary>
    public static void Apply()
    {
        if (s_library != IntPtr.Zero || !OperatingSystem.IsLinux())
        {
            return;
        }

        // The same library instance the audio code opens later, so the handler stays in place.
        if (!NativeLibrary.TryLoad("libasound.so.2", out s_library)
            || !NativeLibrary.TryGetExport(s_library, "snd_lib_error_set_handler", out IntPtr set))
        {
            return;
        }

        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
