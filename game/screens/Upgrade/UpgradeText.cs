using System.Globalization;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>
/// Texts of the upgrade screens, written into a stack buffer: an open screen refreshes on every
/// sale, and the label takes the characters without a new string.
/// </summary>
internal static class UpgradeText
{
    private const int Capacity = 96;

    public static void Set(Text text, ReadOnlySpan<char> value) => text.SetContent(value);

    /// <summary>The sign a gain text starts with: "+", unless the number brings its own minus.</summary>
    public const string GainSign = "+";

    /// <summary><paramref name="prefix"/> followed by <paramref name="value"/> as a plain decimal number.</summary>
    public static void Number(Text text, string prefix, int value)
    {
        Span<char> buffer = stackalloc char[Capacity];
        int length = Append(buffer, 0, Prefix(prefix, value));
        value.TryFormat(buffer[length..], out int written, default, CultureInfo.InvariantCulture);
        Set(text, buffer[..(length + written)]);
    }

    /// <summary>A cash amount in its short form ("12.3K"), between an optional prefix and suffix.</summary>
    public static void Cash(Text text, string? prefix, double value, string? suffix)
    {
        Span<char> buffer = stackalloc char[Capacity];
        int length = Append(buffer, 0, Prefix(prefix, value));
        length += GameUtilities.Currencies.Format(value, buffer[length..]);
        length = Append(buffer, length, suffix);
        Set(text, buffer[..length]);
    }

    /// <summary>A speed rounded half to even to two decimals, in its shortest form (1.5, 2, 0.33).</summary>
    public static void Speed(Text text, string? prefix, float value)
    {
        Span<char> buffer = stackalloc char[Capacity];
        double rounded = Math.Round((double)value, 2, MidpointRounding.ToEven) + 0.0;
        int length = Append(buffer, 0, Prefix(prefix, rounded));
        rounded.TryFormat(buffer[length..], out int written, default, CultureInfo.CurrentCulture);
        Set(text, buffer[..(length + written)]);
    }

    /// <summary>
    /// Cash per second: the short form from 100 up; below that three significant digits (two
    /// under 1), so the gain of an early level, a fraction of one cash a second, is seen instead
    /// of rounding to 0.
    /// </summary>
    public static void Rate(Text text, string? prefix, double value)
    {
        if (Math.Abs(value) >= 100 || double.IsNaN(value))
        {
            Cash(text, prefix, value, "/s");
            return;
        }

        // Float noise, not a gain.
        if (Math.Abs(value) < 1e-4)
        {
            value = 0;
        }

        Span<char> buffer = stackalloc char[Capacity];
        int length = Append(buffer, 0, Prefix(prefix, value));
        value.TryFormat(buffer[length..], out int written, Math.Abs(value) < 1 ? "G2" : "G3", CultureInfo.CurrentCulture);
        length = Append(buffer, length + written, "/s");
        Set(text, buffer[..length]);
    }

    private static string? Prefix(string? prefix, double value) => prefix == GainSign && value < 0 ? null : prefix;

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
