namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Mesa's software renderer starts one rasteriser thread per core; for a frame this small most
/// of their time goes to handing tiles around (on 15 cores: 1.9 cores at 60 fps; with 4 threads
/// 1.5–1.7, with 3 about 0.1 less). Now that a frame blends little more than its moving parts, one
/// thread keeps 60 fps for 0.44 cores, against 0.54 with two and 0.61 with three.
/// A machine with a real GPU never reads the setting.
/// </summary>
internal static class RasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Enough threads to keep 60 frames a second with room to spare on a busy machine.</summary>
    public const int Preferred = 1;

    /// <summary>The count to set, or null to leave the player's own choice (or a smaller machine) alone.</summary>
    public static int? Choose(string? existing, int cores) =>
        string.IsNullOrEmpty(existing) && cores > Preferred ? Preferred : null;

    /// <summary>Sets the count for this process; called before any window or thread of ours exists.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not { } count)
        {
            return;
        }

        CEnvironment.Set(Variable, count.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: false);
    }
}
