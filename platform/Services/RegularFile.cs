using System.Globalization;
using System.Runtime.InteropServices;

namespace Dumbwaiter.Services;

/// <summary>
/// Reads files that come from outside the game's control (the store, a save to import): only a
/// regular file, and only up to a size cap checked before a byte is read. A FIFO would block the
/// open for ever and a device such as /dev/zero never ends; both are refused.
/// </summary>
public static class RegularFile
{
    /// <summary>Most bytes the store file or an imported save may have: far above any real save.</summary>
    public const long SaveCap = 8_000_000;

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (links followed) of at most
    /// <paramref name="maxBytes"/> bytes, else why not ("is not a regular file", "is 20 MB, ...").
    /// A missing file is a problem too; read permission is not checked here.
    /// </summary>
    public static string? Problem(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            return "is a folder, not a file";
        }

        if (!File.Exists(path))
        {
            return "does not exist";
        }

        long length;
        if (OperatingSystem.IsLinux())
        {
            byte[] status = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, ref status[0]) != 0)
            {
                return "cannot be examined (error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture) + ")";
            }

            if ((BitConverter.ToUInt16(status, StatxModeOffset) & FileTypeMask) != RegularType)
            {
                return "is not a regular file";
            }

            length = BitConverter.ToInt64(status, StatxSizeOffset);
        }
        else
        {
            length = new FileInfo(path).Length;
        }

        return length > maxBytes
            ? string.Create(CultureInfo.InvariantCulture, $"is {length:N0} bytes, more than a save can be ({maxBytes:N0})")
            : null;
    }

    /// <summary>The whole of <paramref name="path"/>; an <see cref="IOException"/> naming the file when <see cref="Problem"/> refuses it.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } why)
        {
            throw new RefusedFileException(path + " " + why);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);

        // The file may have grown since it was examined: never read past the cap.
        byte[] buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        if (total > maxBytes)
        {
            throw new RefusedFileException(path + string.Create(CultureInfo.InvariantCulture, $" grew past {maxBytes:N0} bytes while it was read"));
        }

        return buffer[..total];
    }

    /// <summary>As <see cref="ReadAllBytes"/>, as UTF-8 text.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        ReadOnlySpan<byte> text = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
        return System.Text.Encoding.UTF8.GetString(text);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Statx(int directory, string path, int flags, uint mask, ref byte status);
}
