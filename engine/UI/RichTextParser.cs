/*
 * Turns tagged text into a plain string plus the style runs over it, in one pass from left to
 * right. Parse copies characters to a shared builder and hands each bracketed piece to TryTag,
 * which updates the open colours, sizes and bold depth; Current then folds those into the style in
 * force. Builder and stacks are static and reused, so calls must not overlap. A tag left open
 * styles the text to its end.
 */
using System.Globalization;
using System.Text;

namespace Rattlejar.Engine;

/// <summary>
/// Reads the rich-text tags of a text into the visible characters and the style spans over them. Tags:
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or a colour name, closed by <c>&lt;/color&gt;</c>;
/// <c>&lt;size=N&gt;</c> (canvas pixels, or N% of the base size), closed by <c>&lt;/size&gt;</c>; <c>&lt;b&gt;</c>..<c>&lt;/b&gt;</c>.
/// Tags nest; a closing tag ends the innermost open one of its kind. Anything that is not a well-formed known tag
/// (a bad colour, an unknown name, a closing tag with nothing open, a '&lt;' without '&gt;') stays in the text as written.
/// </summary>
internal static class RichTextParser
{
    /// <summary>The style of a span of visible characters.</summary>
    internal struct Style : IEquatable<Style>
    {
        public bool HasColor;
        public Color Color;
        /// <summary>Absolute size in canvas pixels; 0 means the base size times <see cref="SizeFactor"/>.</summary>
        public float Size;
        public float SizeFactor;
        public bool Bold;

        /// <summary>
        /// A default Style would have a SizeFactor of 0 and resolve to size 0, so unstyled text
        /// starts from here.
        /// </summary>
        public static Style Plain => new() { SizeFactor = 1f };

        public readonly float ResolveSize(float baseSize) => Size > 0f ? Size : baseSize * SizeFactor;

        /// <summary>
        /// Colour components count only when HasColor is set; equal styles let Parse keep one span
        /// running.
        /// </summary>
        public readonly bool Equals(Style o) =>
            HasColor == o.HasColor && (!HasColor || Color.r == o.Color.r && Color.g == o.Color.g && Color.b == o.Color.b && Color.a == o.Color.a)
            && Size == o.Size && SizeFactor == o.SizeFactor && Bold == o.Bold;
    }

    /// <summary>
    /// Start and Length index the visible string that Parse returns, not the tagged input.
    /// </summary>
    internal readonly record struct Span(int Start, int Length, Style Style);

    private static readonly StringBuilder Builder = new();
    private static readonly List<Color> Colors = new();
    private static readonly List<(float size, float factor)> Sizes = new();

    /// <summary>The visible text; <paramref name="spans"/> (cleared first) covers it in order with styles.</summary>
    internal static string Parse(string text, bool richText, List<Span> spans)
    {
        spans.Clear();
        if (!richText || text.IndexOf('<') < 0)
        {
            // Untagged text still gets one span, of length 0 when the text is empty.
            spans.Add(new Span(0, text.Length, Style.Plain));
            return text;
        }
        var sb = Builder.Clear();
        // Tags left open by the previous text would otherwise style this one.
        Colors.Clear();
        Sizes.Clear();
        var bold = 0;
        var style = Current(bold);
        var spanStart = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // The comparison rejects both a missing '>' (-1) and an empty "<>". After a
                // failure only the '<' is copied and the scan moves one character on, so "<<b>"
                // keeps the first '<' and still reads the bold tag.
                if (close > i + 1 && TryTag(text.AsSpan(i + 1, close - i - 1), ref bold))
                {
                    var next = Current(bold);
                    // For "a<b>bc</b>" the spans are (0, 1) plain and (1, 2) bold over "abc".
                    // Adjacent tags add no empty span, and a redundant nested tag does not split a
                    // run.
                    if (!next.Equals(style))
                    {
                        if (sb.Length > spanStart) spans.Add(new Span(spanStart, sb.Length - spanStart, style));
                        spanStart = sb.Length;
                        style = next;
                    }
                    // Lands on '>', which the loop's increment then steps past.
                    i = close;
                    continue;
                }
            }
            sb.Append(ch);
        }
        // Text made only of tags still yields one empty span, so the list is not left empty.
        if (sb.Length > spanStart || spans.Count == 0) spans.Add(new Span(spanStart, sb.Length - spanStart, style));
        // An accepted tag removes characters, so equal length means nothing was removed and the
        // input can be returned without a new string.
        return sb.Length == text.Length ? text : sb.ToString();
    }

    private static Style Current(int bold)
    {
        var s = Style.Plain;
        if (Colors.Count > 0) { s.HasColor = true; s.Color = Colors[^1]; }
        if (Sizes.Count > 0) { s.Size = Sizes[^1].size; s.SizeFactor = Sizes[^1].factor; }
        s.Bold = bold > 0;
        return s;
    }

    /// <summary>
    /// State changes only when this returns true, so a rejected tag can be kept as text. Bold needs
    /// just a depth, while colours and sizes are stacks because closing one must bring back the
    /// outer value.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref int bold)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            bold--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (Colors.Count == 0) return false;
            Colors.RemoveAt(Colors.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (Sizes.Count == 0) return false;
            Sizes.RemoveAt(Sizes.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            Colors.Add(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            var percent = v.EndsWith("%");
            if (percent) v = v[..^1];
            else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            // The negated comparison also rejects NaN. Invariant culture keeps '.' as the decimal
            // point on every machine.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n > 0f) || float.IsInfinity(n)) return false;
            // "150%" becomes (0, 1.5), which makes a base of 20 resolve to 30. Percentages are of
            // the base size, not of an enclosing size tag.
            Sizes.Add(percent ? (0f, n / 100f) : (n, 1f));
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length check stops a lone quote from matching as both opening and closing quote.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            // The '#' plus six digits, or eight with alpha; short forms such as "#FFF" are
            // refused.
            if (v.Length != 7 && v.Length != 9) return false;
            foreach (var ch in v[1..]) if (!char.IsAsciiHexDigit(ch)) return false;
            return Color.TryParseHex(v.ToString(), out c);
        }
        var name = v.ToString().ToLowerInvariant();
        switch (name)
        {
            case "black": c = Color.Black; return true;
            case "white": c = Color.White; return true;
            case "red": c = Color.Red; return true;
            // Here "green" is the darker #008000, and Color.Green answers to "lime".
            case "green": c = Color.Hex("#008000"); return true;
            case "lime": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Hex("#FFFF00"); return true;
            case "orange": c = Color.Hex("#FFA500"); return true;
            case "purple": c = Color.Hex("#800080"); return true;
            case "cyan": case "aqua": c = Color.Hex("#00FFFF"); return true;
            case "magenta": case "fuchsia": c = Color.Hex("#FF00FF"); return true;
            case "grey": case "gray": c = Color.Hex("#808080"); return true;
            case "brown": c = Color.Hex("#A52A2A"); return true;
            default: return false;
        }
    }
}
