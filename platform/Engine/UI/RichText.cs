/*
 * Splits tagged text into plain characters and runs that index into them. Parse scans once,
 * copying ordinary characters and handing each bracketed stretch to TryApplyTag, which updates the
 * open colours, sizes and bold depth. Before any such change the current run is cut, so each run
 * has a single look, and together the runs cover the plain text in order without gaps. For
 * example, "a<b>c</b>" gives "ac" with a normal run at 0 and a bold one at 1.
 */
namespace Dumbwaiter.Engine.UI;

/// <summary>A stretch of plain text with one look.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, bool Bold, float? Size);

/// <summary>
/// Parses Unity-style rich text: &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;, &lt;b&gt;, &lt;size=N&gt; and their
/// closing tags, nested. Anything that is not a well-formed known tag stays as text.
/// </summary>
public static class RichText
{
    public static (string Plain, TextRun[] Runs) Parse(string content)
    {
        if (content.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return (content, content.Length == 0 ? Array.Empty<TextRun>() : new[] { new TextRun(0, content.Length, null, false, null) });
        }

        var plain = new System.Text.StringBuilder(content.Length);
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // A depth, not a flag, so that closing an inner bold tag leaves the outer one in force.
        int bold = 0;
        int runStart = 0;

        // Ends the run at the current plain length with the look still in force, so it must be
        // called before a tag changes that look. Tags with no text between them produce no empty
        // run.
        void Cut()
        {
            if (plain.Length > runStart)
            {
                runs.Add(new TextRun(runStart, plain.Length - runStart, colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : null));
            }

            runStart = plain.Length;
        }

        int i = 0;
        while (i < content.Length)
        {
            char ch = content[i];
            // Without a closing bracket this is -1 and the character is copied as text.
            int close = ch == '<' ? content.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                ReadOnlySpan<char> tag = content.AsSpan(i + 1, close - i - 1);
                if (TryApplyTag(tag, colors, sizes, ref bold, Cut))
                {
                    i = close + 1;
                    continue;
                }
            }

            // A rejected tag gives up only its opening bracket, and scanning resumes right after
            // it. In "<<b>x" the first bracket stays as text and the bold tag still works.
            plain.Append(ch);
            i++;
        }

        Cut();
        return (plain.ToString(), runs.ToArray());
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold, Action cut)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            ReadOnlySpan<char> value = tag[6..].Trim('"');
            // Validated before the cut, so a rejected colour leaves the runs and stacks untouched.
            if (!TryColor(value, out Color color))
            {
                return false;
            }

            cut();
            colors.Push(color);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            cut();
            // A stray closing tag is still removed from the text but has nothing to pop. Each kind
            // of tag closes independently of the others.
            colors.TryPop(out _);
            return true;
        }

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            cut();
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            cut();
            // Held at zero so that a stray closing tag cannot cancel a later opening one.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // The invariant culture makes "1.5" parse alike on every device. Unlike colours,
            // quoted sizes are not unwrapped and stay as text.
            if (!float.TryParse(tag[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float size))
            {
                return false;
            }

            cut();
            sizes.Push(size);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            cut();
            sizes.TryPop(out _);
            return true;
        }

        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        color = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0f, 0.5f, 0f),
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.65f, 0f),
            "grey" or "gray" => Color.Grey,
            "blue" => new Color(0f, 0f, 1f),
            _ => default,
        };
        // The default value marks an unknown name, so a colour equal to it cannot be added to this
        // table.
        return color != default;
    }
}
