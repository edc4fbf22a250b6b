using System.Runtime.InteropServices;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The C library's environment, which native libraries (Mesa, Xlib) read. .NET keeps its own copy
/// on Unix: its setter does not reach them, and the processes it starts are given its copy, not this.
/// </summary>
internal static partial class CEnvironment
{
    public static string? Get(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    /// <summary>Sets <paramref name="name"/>, replacing a value already there only when <paramref name="overwrite"/>.</summary>
    public static void Set(string name, string value, bool overwrite) => _ = SetEnv(name, value, overwrite ? 1 : 0);

    public static void Unset(string name) => _ = UnsetEnv(name);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
