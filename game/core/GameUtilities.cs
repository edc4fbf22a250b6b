using System.Globalization;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>Short texts for money and durations, and the date-time texts of the save.</summary>
public static class GameUtilities
{
    public static class Currencies
    {
        /// <summary>Suffix i (from 1) stands for 1000^i.</summary>
        public static readonly string[] format = BuildFormat();

        /// <summary>Longest text <see cref="Format"/> can write.</summary>
        public const int MaxLength = 32;

        private static readonly ContextLocal<NumberNotation> s_notation = new();

        /// <summary>The player's choice, kept with the sound switches; letters until the save says otherwise.</summary>
        public static NumberNotation notation
        {
            get => s_notation.Value;
            set => s_notation.Value = value;
        }

        /// <summary>12345 becomes "12.3K"; amounts below 1000 are whole numbers.</summary>
        public static string Convert(double input)
        {
            Span<char> buffer = stackalloc char[MaxLength];
            int length = Format(input, buffer);
            return new string(buffer[..length]);
        }

        /// <summary>Shows <paramref name="input"/> in <paramref name="text"/> without making a string.</summary>
        public static void ToText(Text text, double input)
        {
            Span<char> buffer = stackalloc char[MaxLength];
            int length = Format(input, buffer);
            text.SetContent(buffer[..length]);
        }

        /// <summary>Writes the text of <see cref="Convert"/> into <paramref name="destination"/> without allocating.</summary>
        public static int Format(double input, Span<char> destination) => Format(input, notation, destination);

        public static int Format(double input, NumberNotation notation, Span<char> destination)
        {
            if (input < 1000)
            {
                return WriteNumber(Math.Round(input, MidpointRounding.ToEven), destination);
            }

            if (notation != NumberNotation.Letters && double.IsFinite(input))
            {
                return WritePowerOfTen(input, notation == NumberNotation.Engineering ? 3 : 1, destination);
            }

            for (int i = 1; i <= format.Length; i++)
            {
                double a = input / Math.Pow(1000, i);
                if (a < 1000)
                {
                    double rounded = Math.Round(a, a < 100 ? 1 : 0, MidpointRounding.ToEven);
                    int written = WriteNumber(rounded, destination);
                    string suffix = format[i - 1];
                    suffix.AsSpan().CopyTo(destination[written..]);
                    return written + suffix.Length;
                }
            }

            return WriteNumber(input / Math.Pow(1000, format.Length), destination);
        }

        /// <summary>Three significant digits, then "e" and a power of ten that is a multiple of <paramref name="step"/>.</summary>
        private static int WritePowerOfTen(double input, int step, Span<char> destination)
        {
            int exponent = (int)Math.Floor(Math.Log10(input));

            // Log10 can land a hair under a whole power (1e303 gives 302.99…); the mantissa settles it.
            if (input / Math.Pow(10, exponent) >= 10)
            {
                exponent++;
            }
            else if (input / Math.Pow(10, exponent) < 1)
            {
                exponent--;
            }

            int power = exponent - (((exponent % step) + step) % step);
            double mantissa = input / Math.Pow(10, power);
            int digits = exponent - power;
            double rounded = Math.Round(mantissa, 2 - digits, MidpointRounding.ToEven);
            if (rounded >= Math.Pow(10, step))
            {
                power += step;
                rounded = Math.Round(rounded / Math.Pow(10, step), 2, MidpointRounding.ToEven);
            }

            int written = WriteNumber(rounded, destination);
            destination[written++] = 'e';
            power.TryFormat(destination[written..], out int exponentLength, default, CultureInfo.InvariantCulture);
            return written + exponentLength;
        }

        private static int WriteNumber(double value, Span<char> destination)
        {
            // A rounded tiny negative amount must not read "-0".
            value += 0.0;
            value.TryFormat(destination, out int written, default, CultureInfo.CurrentCulture);
            return written;
        }

        private static string[] BuildFormat()
        {
            var suffixes = new string[30];
            suffixes[0] = "K";
            suffixes[1] = "M";
            suffixes[2] = "B";
            suffixes[3] = "T";
            for (int i = 0; i < 26; i++)
            {
                suffixes[4 + i] = "a" + (char)('a' + i);
            }

            return suffixes;
        }
    }

    public static class DateTime
    {
        /// <summary>
        /// Culture of every date-time text in the save. Pinned, so a save written under one machine
        /// culture still reads back after the player changes it.
        /// </summary>
        public static readonly CultureInfo SaveCulture = CultureInfo.InvariantCulture;

        /// <summary>93600 seconds become "1d2h": at most two units, the smaller only when not zero.</summary>
        public static string Convert(int second)
        {
            Span<char> buffer = stackalloc char[Currencies.MaxLength];
            return new string(buffer[..Convert(second, buffer)]);
        }

        /// <summary>Writes the text of <see cref="Convert(int)"/> into <paramref name="destination"/>; returns its length.</summary>
        public static int Convert(int second, Span<char> destination)
        {
            int d = second / 86400;
            int h = second % 86400 / 3600;
            int m = second % 3600 / 60;
            int s = second % 60;
            if (second >= 86400)
            {
                return h >= 1 ? Text(destination, d, 'd', h, 'h') : Text(destination, d, 'd');
            }

            if (second % 86400 >= 3600)
            {
                return m >= 1 ? Text(destination, h, 'h', m, 'm') : Text(destination, h, 'h');
            }

            if (second % 3600 >= 60)
            {
                return s >= 1 ? Text(destination, m, 'm', s, 's') : Text(destination, m, 'm');
            }

            return Text(destination, s, 's');
        }

        /// <summary>Shows <paramref name="second"/> as <see cref="Convert(int)"/> writes it, in each label given, without making a string.</summary>
        public static void ToText(Text text, int second, Text? also = null)
        {
            Span<char> buffer = stackalloc char[Currencies.MaxLength];
            ReadOnlySpan<char> shown = buffer[..Convert(second, buffer)];
            text.SetContent(shown);
            also?.SetContent(shown);
        }

        /// <summary>Now, as the save writes date-times: local time, general pattern, whole seconds.</summary>
        /// <remarks>Read from the trusted clock, so a clock set back never stamps a time before one already saved.</remarks>
        public static string Stamp() => ToText(TrustedClock.Now);

        public static string ToText(System.DateTime localTime) => localTime.ToString("G", SaveCulture);

        /// <summary>Whole seconds since <paramref name="dateTime"/> (negative for a time ahead); 0 for no text.</summary>
        public static int Offline(string dateTime)
        {
            if (string.IsNullOrEmpty(dateTime))
            {
                return 0;
            }

            if (!TryParse(dateTime, out System.DateTime then))
            {
                Debug.LogWarning("Unreadable date-time in the save: " + dateTime);
                return 0;
            }

            // Centuries do not fit in an int: they saturate instead of wrapping to the other sign.
            double seconds = Math.Clamp((TrustedClock.Now - then).TotalSeconds, int.MinValue, int.MaxValue);
            return (int)Math.Round(seconds, MidpointRounding.ToEven);
        }

        public static bool TryParse(string text, out System.DateTime value) =>
            System.DateTime.TryParse(text, SaveCulture, DateTimeStyles.None, out value);

        private static int Text(Span<char> destination, int a, char unitA)
        {
            a.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
            destination[written] = unitA;
            return written + 1;
        }

        private static int Text(Span<char> destination, int a, char unitA, int b, char unitB)
        {
            int written = Text(destination, a, unitA);
            return written + Text(destination[written..], b, unitB);
        }
    }

    public static class String
    {
        /// <summary>Sets the element's text; the label keeps the string itself, so an unchanged or repeated text costs nothing.</summary>
        public static void ToText(Text text, string content) => text.Content = content;
    }
}
