/*
 * Turns text stored in reading order into the character order a left-to-right renderer must draw.
 * Fix is the entry point, which Localization.Translate calls for right-to-left languages once
 * parameters are filled in; it splits the text into lines and sends each through Shape and then
 * ReverseLine. Both steps rest on the character tests above them and on the Forms table, which is
 * only read, so no state passes between calls.
 */
using System.Text;

namespace Rattlejar.Engine;

/// <summary>
/// Makes right-to-left text drawable by a renderer that lays glyphs out left to right: Arabic letters are joined
/// into their contextual presentation forms, then each line's characters are reversed while runs of digits and Latin
/// text keep their own order.
/// </summary>
public static class RtlFix
{
    // Arabic letter → (isolated, final, initial, medial) presentation forms; 0 where a form doesn't exist.
    private static readonly Dictionary<char, (char iso, char fin, char ini, char med)> Forms = new()
    {
        ['\u0621'] = ('\uFE80', '\0', '\0', '\0'),
        ['\u0622'] = ('\uFE81', '\uFE82', '\0', '\0'),
        ['\u0623'] = ('\uFE83', '\uFE84', '\0', '\0'),
        ['\u0624'] = ('\uFE85', '\uFE86', '\0', '\0'),
        ['\u0625'] = ('\uFE87', '\uFE88', '\0', '\0'),
        ['\u0626'] = ('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
        ['\u0627'] = ('\uFE8D', '\uFE8E', '\0', '\0'),
        ['\u0628'] = ('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
        ['\u0629'] = ('\uFE93', '\uFE94', '\0', '\0'),
        ['\u062A'] = ('\uFE95', '\uFE96', '\uFE97', '\uFE98'),
        ['\u062B'] = ('\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'),
        ['\u062C'] = ('\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'),
        ['\u062D'] = ('\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'),
        ['\u062E'] = ('\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'),
        ['\u062F'] = ('\uFEA9', '\uFEAA', '\0', '\0'),
        ['\u0630'] = ('\uFEAB', '\uFEAC', '\0', '\0'),
        ['\u0631'] = ('\uFEAD', '\uFEAE', '\0', '\0'),
        ['\u0632'] = ('\uFEAF', '\uFEB0', '\0', '\0'),
        ['\u0633'] = ('\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'),
        ['\u0634'] = ('\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'),
        ['\u0635'] = ('\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'),
        ['\u0636'] = ('\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'),
        ['\u0637'] = ('\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'),
        ['\u0638'] = ('\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'),
        ['\u0639'] = ('\uFEC9', '\uFECA', '\uFECB', '\uFECC'),
        ['\u063A'] = ('\uFECD', '\uFECE', '\uFECF', '\uFED0'),
        ['\u0641'] = ('\uFED1', '\uFED2', '\uFED3', '\uFED4'),
        ['\u0642'] = ('\uFED5', '\uFED6', '\uFED7', '\uFED8'),
        ['\u0643'] = ('\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'),
        ['\u0644'] = ('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'),
        ['\u0645'] = ('\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'),
        ['\u0646'] = ('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'),
        ['\u0647'] = ('\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'),
        ['\u0648'] = ('\uFEED', '\uFEEE', '\0', '\0'),
        ['\u0649'] = ('\uFEEF', '\uFEF0', '\0', '\0'),
        ['\u064A'] = ('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'),
    };

    private static bool IsArabicLetter(char c) => Forms.ContainsKey(c);
    /// <summary>
    /// An initial form marks a letter that connects to the one after it. Alef (U+0627) has none, so
    /// the letter following it starts unjoined.
    /// </summary>
    private static bool JoinsToNext(char c) => Forms.TryGetValue(c, out var f) && f.ini != '\0';
    /// <summary>
    /// The second range covers the presentation forms Shape emits, up to U+FEFC, so shaped letters
    /// still count as right-to-left in ReverseLine.
    /// </summary>
    private static bool IsRtl(char c) => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFEFC';
    private static bool IsStrongLtr(char c) => char.IsLetterOrDigit(c) && !IsRtl(c);

    /// <summary>
    /// Apply once per text: a second pass finds no letters left to shape but reverses the line
    /// again, undoing the drawing order.
    /// </summary>
    public static string Fix(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        // Text without right-to-left characters must leave here unchanged, since reversal would
        // turn "OK!" into "!OK".
        var hasRtl = false;
        foreach (var c in text) if (IsRtl(c)) { hasRtl = true; break; }
        if (!hasRtl) return text;
        var lines = text.Split('\n');
        // Shaping comes first because it picks forms from neighbours in reading order, which
        // reversal would swap.
        for (var i = 0; i < lines.Length; i++) lines[i] = ReverseLine(Shape(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>Joins Arabic letters into their contextual forms (lam-alef ligatures included).</summary>
    public static string Shape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (!IsArabicLetter(c)) { sb.Append(c); continue; }
            // Neighbours come from the unshaped input. The '\0' used at either end is not in
            // Forms, so it never joins.
            var prev = i > 0 ? s[i - 1] : '\0';
            var next = i + 1 < s.Length ? s[i + 1] : '\0';
            // Lam followed by an alef form one ligature.
            if (c == '\u0644' && next is '\u0622' or '\u0623' or '\u0625' or '\u0627')
            {
                // After beh (U+0628), which joins onward, lam and alef give U+FEFC; at the start
                // of a word they give U+FEFB.
                var joinedBefore = JoinsToNext(prev);
                var lig = next switch
                {
                    '\u0622' => joinedBefore ? '\uFEF6' : '\uFEF5',
                    '\u0623' => joinedBefore ? '\uFEF8' : '\uFEF7',
                    '\u0625' => joinedBefore ? '\uFEFA' : '\uFEF9',
                    _ => joinedBefore ? '\uFEFC' : '\uFEFB',
                };
                sb.Append(lig);
                // Skips the alef, already drawn as part of the ligature.
                i++;
                continue;
            }
            var f = Forms[c];
            // Example: beh, alef, beh becomes initial U+FE91, final U+FE8E, isolated U+FE8F,
            // because alef joins backwards but not onwards.
            var joinPrev = JoinsToNext(prev) && f.fin != '\0';
            var joinNext = IsArabicLetter(next) && f.ini != '\0';
            char form;
            if (joinPrev && joinNext) form = f.med;
            else if (joinPrev) form = f.fin;
            else if (joinNext) form = f.ini;
            else form = f.iso;
            // The isolated form stands in if an entry has initial and final forms but no medial
            // one.
            sb.Append(form == '\0' ? f.iso : form);
        }
        return sb.ToString();
    }

    /// <summary>Reverses a line for left-to-right drawing, keeping runs of left-to-right text in their order.</summary>
    private static string ReverseLine(string line)
    {
        var runs = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            var j = i;
            // A neutral stays in the run only if the very next character is left-to-right: "12:30"
            // is one run, while the "!" in "12:30!" falls outside it.
            if (IsStrongLtr(line[i]))
            {
                // A left-to-right run swallows the neutral characters between its letters and digits.
                while (j < line.Length && (IsStrongLtr(line[j]) || !IsRtl(line[j]) && j + 1 < line.Length && IsStrongLtr(line[j + 1]))) j++;
                runs.Add(line[i..j]);
            }
            else
            {
                // Each other character is its own run, so reversing the runs reverses these
                // characters singly. Brackets swap shape because their sides swap; those inside a
                // left-to-right run stay as written.
                runs.Add(MirrorBrackets(line[i].ToString()));
                j = i + 1;
            }
            i = j;
        }
        runs.Reverse();
        return string.Concat(runs);
    }

    private static string MirrorBrackets(string s) => s switch
    {
        "(" => ")", ")" => "(", "[" => "]", "]" => "[", "{" => "}", "}" => "{", "<" => ">", ">" => "<",
        _ => s,
    };
}
