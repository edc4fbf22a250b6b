/*
 * Reads posted form fields and turns bad input into a RefusedException, which ErrorHandling sends
 * as the reply. ReadAsync must come first, as it loads the fields the other methods look up. Id,
 * Whole and Amount go through Required, which goes through Optional, so the length, duplicate and
 * control character checks run before any parsing. Has and IsTest look at the fields directly and
 * refuse nothing.
 */
using System.Globalization;

namespace Dumbwaiter.Server.Web;

/// <summary>The fields of an HTML-form post, each read with its cap and its kind checked.</summary>
public sealed class Form(IFormCollection fields)
{
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 64;
    public const int MaxNumberLength = 32;

    public static async Task<Form> ReadAsync(HttpRequest request)
    {
        // ReadFormAsync throws InvalidOperationException on other content types, so this check
        // comes first and makes that case a 415.
        if (!request.HasFormContentType)
        {
            throw new RefusedException(StatusCodes.Status415UnsupportedMediaType, "expected an HTML form");
        }

        try
        {
            return new Form(await request.ReadFormAsync().ConfigureAwait(false));
        }
        catch (InvalidDataException)
        {
            throw RefusedException.BadRequest("the form is too large or malformed");
        }
    }

    public bool Has(string name) => fields.TryGetValue(name, out var v) && v.Count > 0 && !string.IsNullOrEmpty(v[0]);

    public string Required(string name, int max) =>
        Optional(name, max) ?? throw RefusedException.BadRequest(name + " is missing");

    /// <summary>The field's text, null when absent or empty; refused when over <paramref name="max"/> or holding control characters.</summary>
    public string? Optional(string name, int max)
    {
        if (!fields.TryGetValue(name, out var values) || values.Count == 0 || string.IsNullOrEmpty(values[0]))
        {
            return null;
        }

        if (values.Count > 1)
        {
            throw RefusedException.BadRequest(name + " is given twice");
        }

        string value = values[0]!;
        // Length counts UTF-16 units, so an emoji outside the basic plane uses up two of the
        // allowance.
        if (value.Length > max)
        {
            throw RefusedException.BadRequest(name + " is longer than " + max.ToString(CultureInfo.InvariantCulture) + " characters");
        }

        foreach (char c in value)
        {
            // Line breaks and tabs pass here, so text of several lines is accepted; Id still
            // refuses them through its own list.
            if (char.IsControl(c) && c is not '\n' and not '\r' and not '\t')
            {
                throw RefusedException.BadRequest(name + " holds control characters");
            }
        }

        return value;
    }

    /// <summary>An identifier: letters, digits, '-', '_' and '.'.</summary>
    public string Id(string name)
    {
        // Required has turned down an empty value, so an identifier has at least one character
        // when the loop starts.
        string value = Required(name, name == "playerID" ? Players.PlayerToken.MaxLength : MaxIdLength);
        foreach (char c in value)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_' and not '.')
            {
                throw RefusedException.BadRequest(name + " is not an identifier");
            }
        }

        return value;
    }

    /// <summary>A whole number from 0 to <paramref name="max"/>.</summary>
    public long Whole(string name, long max)
    {
        string text = Required(name, MaxNumberLength);
        // The sign is allowed so that "-5" parses and is then reported as out of range. "1.0", "
        // 7" and digits too large for a long fail to parse and count as not whole.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            throw RefusedException.BadRequest(name + " is not a whole number");
        }

        if (value < 0 || value > max)
        {
            throw RefusedException.BadRequest(name + " is out of range");
        }

        return value;
    }

    /// <summary>A finite number not below zero.</summary>
    public double Amount(string name)
    {
        string text = Required(name, MaxNumberLength);
        // Exponents are accepted, so "1.5e3" gives 1500, but "1,000" is refused because the style
        // allows no thousands separators.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            throw RefusedException.BadRequest(name + " is not a number");
        }

        // "NaN" parses without error and "1e400" becomes infinity, so both have to be caught after
        // parsing.
        if (!double.IsFinite(value) || value < 0)
        {
            throw RefusedException.BadRequest(name + " must be a finite number not below zero");
        }

        return value;
    }

    /// <summary>
    /// Exactly "1" counts; "true" or a missing field reads as false.
    /// </summary>
    public bool IsTest => fields.TryGetValue("test", out var v) && v.Count > 0 && v[0] == "1";
}
