using System.Runtime.InteropServices;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Hands memory that a scene's preparation used once (painted pictures, glyph sheets, the
/// atlas's staging copy, the rasteriser's per-thread pools) back to the system, so the open
/// game keeps only what it draws with.
/// </summary>
internal static partial class ScratchMemory
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    private static readonly long s_trimInterval = System.Diagnostics.Stopwatch.Frequency * 60;

    private static bool s_noTrim;
    private static long s_nextTrim;

    /// <summary>
    /// Asks the C library for two shared pools instead of one per thread: the software renderer's
    /// many threads would otherwise each keep a pool of tens of megabytes. Call before any window.
    /// </summary>
    public static void UseFewPools()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMax, 2);

            // Blocks of the renderer's per-frame work above this size go straight back to the system when freed.
            _ = MallOpt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_noTrim = true;
        }
    }

    public static void Release()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux() || s_noTrim)
        {
            return;
        }

        try
        {
            // glibc keeps freed blocks of every thread's pool for reuse; the font rasteriser's
            // workers leave several megabytes each.
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: nothing to trim.
            s_noTrim = true;
        }
    }

    /// <summary>
    /// Called every frame; once a minute hands the C heap's free pages back to the system. The
    /// software renderer frees blocks in the middle of its pools as scenes and texts change, and
    /// glibc only gives back what is free at their very end on its own.
    /// </summary>
    public static void TrimNowAndThen()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (now < s_nextTrim || s_noTrim || !OperatingSystem.IsLinux())
        {
            return;
        }

        s_nextTrim = now + s_trimInterval;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_noTrim = true;
        }
    }

    /// <summary>The process's resident memory (what the system reports as in RAM), in bytes.</summary>
    public static long ResidentBytes()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // The exact count ("Rss:   209420 kB"); the quicker statm lags behind by megabytes.
                foreach (string line in File.ReadLines("/proc/self/smaps_rollup"))
                {
                    if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    {
                        return long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // Fall back to what .NET reports.
            }
        }

        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
