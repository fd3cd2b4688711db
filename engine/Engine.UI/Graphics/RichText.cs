/*
 * Turns marked-up text into a flat list of styled runs in one left-to-right scan. Parse gathers
 * characters in a buffer and offers each bracketed tag to TryApply, which changes the open styles
 * or refuses the tag. The open styles are a stack of colours, a stack of sizes and two counters,
 * and the buffer must be flushed before a style that a run carries changes, so that a run has the
 * style its characters were read under. Strip reuses the same scan and keeps only the text.
 */
using System.Globalization;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Tags: <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c> (bold),
/// <c>&lt;i&gt;</c>…<c>&lt;/i&gt;</c> (accepted, drawn upright), <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>,
/// <c>#RGB</c> or a colour name, closed by <c>&lt;/color&gt;</c>, and <c>&lt;size=N&gt;</c>…<c>&lt;/size&gt;</c>.
/// Tags nest; anything else in angle brackets, or a closing tag with nothing open, stays as text.
/// </summary>
public static class RichText
{
    /// <summary>One styled piece; <see cref="Color"/> and <see cref="Size"/> are null where the label's own apply.</summary>
    public readonly record struct Run(string Text, ColorRgba? Color, bool Bold, float? Size);

    /// <summary>
    /// Returns a new list on each call, empty for empty text, and throws on null. A tag left open
    /// applies to the end of the text. For example "a&lt;b&gt;c&lt;/b&gt;" gives the run "a" and a
    /// bold run "c".
    /// </summary>
    public static List<Run> Parse(string text, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<Run>();
        if (!richText || !text.Contains('<'))
        {
            if (text.Length > 0)
                runs.Add(new Run(text, null, false, null));
            return runs;
        }
        var colors = new Stack<ColorRgba>();
        var sizes = new Stack<float>();
        var bold = 0;
        var italic = 0;
        var plain = new System.Text.StringBuilder();
        // Emits the buffered text under the innermost colour and size. An empty buffer adds
        // nothing, so adjacent tags leave no empty runs.
        void Flush()
        {
            if (plain.Length == 0)
                return;
            runs.Add(new Run(plain.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : null));
            plain.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            // A '<' with no '>' after it gets -1 here and is copied like an ordinary character.
            var close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                plain.Append(c);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (TryApply(tag, colors, sizes, ref bold, ref italic, Flush))
            {
                i = close + 1;
                continue;
            }
            // Only the '<' becomes text and the scan resumes right after it, so a real tag inside
            // the refused span still counts: "<<b>x" gives "<" and then a bold "x".
            plain.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        // Going through Parse keeps refused tags in the result, just as they would be drawn.
        var sb = new System.Text.StringBuilder();
        foreach (var run in Parse(text))
            sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Applies one tag, given without its brackets, or returns false with the state unchanged.
    /// Names match exactly, case included. Each style closes on its own, so in
    /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y" the "y" is still red but no longer bold.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, Stack<ColorRgba> colors, Stack<float> sizes, ref int bold, ref int italic, Action flush)
    {
        if (tag.SequenceEqual("b"))
        {
            flush();
            bold++;
            return true;
        }
        if (tag.SequenceEqual("/b") && bold > 0)
        {
            flush();
            bold--;
            return true;
        }
        if (tag.SequenceEqual("i"))
        {
            // Italic is only counted, so that its closing tag is recognised. Without a flush,
            // "a<i>b</i>c" remains one run.
            italic++;
            return true;
        }
        if (tag.SequenceEqual("/i") && italic > 0)
        {
            italic--;
            return true;
        }
        if (tag.StartsWith("color=") && TryParseColor(Unquote(tag[6..]), out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        if (tag.SequenceEqual("/color") && colors.Count > 0)
        {
            flush();
            colors.Pop();
            return true;
        }
        // The invariant culture keeps '.' as the decimal point on every machine. The size > 0 test
        // also refuses NaN.
        if (tag.StartsWith("size=") && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            flush();
            sizes.Push(size);
            return true;
        }
        if (tag.SequenceEqual("/size") && sizes.Count > 0)
        {
            flush();
            sizes.Pop();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes one pair of matching quotes, single or double; a value with unlike or missing quotes
    /// comes back unchanged.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>Reads #RGB, #RRGGBB, #RRGGBBAA or a basic colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out ColorRgba color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            switch (hex.Length)
            {
                case 3:
                    // Multiplying a hex digit by 17 doubles it, as F becomes FF: #F80 gives 255,
                    // 136, 0.
                    color = new ColorRgba((byte)((v >> 8 & 0xF) * 17), (byte)((v >> 4 & 0xF) * 17), (byte)((v & 0xF) * 17));
                    return true;
                case 6:
                    color = new ColorRgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                case 8:
                    color = new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                default:
                    return false;
            }
        }
        ColorRgba? named = value switch
        {
            "red" => new ColorRgba(255, 0, 0),
            "green" => new ColorRgba(0, 128, 0),
            "blue" => new ColorRgba(0, 0, 255),
            "white" => ColorRgba.White,
            "black" => ColorRgba.Black,
            "yellow" => new ColorRgba(255, 255, 0),
            "cyan" => new ColorRgba(0, 255, 255),
            "magenta" => new ColorRgba(255, 0, 255),
            "grey" or "gray" => new ColorRgba(128, 128, 128),
            "orange" => new ColorRgba(255, 165, 0),
            _ => null,
        };
        color = named ?? default;
        return named is not null;
    }
}
