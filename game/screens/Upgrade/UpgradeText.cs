using System.Globalization;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// Texts of the upgrade screens, written into a stack buffer: an open screen refreshes on every
/// sale, and a new string is made only when what it shows really changes.
/// </summary>
internal static class UpgradeText
{
    private const int Capacity = 96;

    public static void Set(Text text, ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(text.Content))
        {
            text.Content = new string(value);
        }
    }

    /// <summary><paramref name="prefix"/> followed by <paramref name="value"/> as a plain decimal number.</summary>
    public static void Number(Text text, string prefix, int value)
    {
        Span<char> buffer = stackalloc char[Capacity];
        int length = Append(buffer, 0, prefix);
        value.TryFormat(buffer[length..], out int written, default, CultureInfo.InvariantCulture);
        Set(text, buffer[..(length + written)]);
    }

    /// <summary>A cash amount in its short form ("12.3K"), between an optional prefix and suffix.</summary>
    public static void Cash(Text text, string? prefix, double value, string? suffix)
    {
        Span<char> buffer = stackalloc char[Capacity];
        int length = Append(buffer, 0, prefix);
        length += GameUtilities.Currencies.Format(value, buffer[length..]);
        length = Append(buffer, length, suffix);
        Set(text, buffer[..length]);
    }

    /// <summary>A speed rounded half to even to two decimals, in its shortest form (1.5, 2, 0.33).</summary>
    public static void Speed(Text text, string? prefix, float value)
    {
        Span<char> buffer = stackalloc char[Capacity];
        int length = Append(buffer, 0, prefix);
        double rounded = Math.Round((double)value, 2, MidpointRounding.ToEven) + 0.0;
        rounded.TryFormat(buffer[length..], out int written, default, CultureInfo.CurrentCulture);
        Set(text, buffer[..(length + written)]);
    }

    private static int Append(Span<char> buffer, int at, string? part)
    {
        if (part is null)
        {
            return at;
        }

        part.AsSpan().CopyTo(buffer[at..]);
        return at + part.Length;
    }
}
