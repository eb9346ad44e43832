using System.Globalization;
using System.Text;

namespace Tamblewick.Engine;

/// <summary>
/// Prepares Arabic text for a renderer that neither joins letters nor orders right-to-left text: letters become
/// their joined presentation forms (isolated, initial, medial, final; lam-alef ligatures), diacritics are dropped
/// on request, digits can become Arabic-Indic digits, and each line is put in left-to-right display order with the
/// Arabic runs reversed and embedded Latin words and numbers kept readable.
/// </summary>
public static class ArabicShaper
{
    private enum Joining { None, Right, Dual }

    /// <summary>A letter's isolated form and how it joins; the other forms follow the isolated one (final +1, initial +2, medial +3).</summary>
    private readonly record struct Letter(char Isolated, Joining Joining);

    private static readonly Dictionary<char, Letter> Letters = BuildLetters();

    private static Dictionary<char, Letter> BuildLetters()
    {
        var map = new Dictionary<char, Letter>();
        void Add(char c, int isolated, Joining j) => map[c] = new Letter((char)isolated, j);
        Add('\u0621', 0xFE80, Joining.None);  // hamza
        Add('\u0622', 0xFE81, Joining.Right); // alef with madda
        Add('\u0623', 0xFE83, Joining.Right); // alef with hamza above
        Add('\u0624', 0xFE85, Joining.Right); // waw with hamza
        Add('\u0625', 0xFE87, Joining.Right); // alef with hamza below
        Add('\u0626', 0xFE89, Joining.Dual);  // yeh with hamza
        Add('\u0627', 0xFE8D, Joining.Right); // alef
        Add('\u0628', 0xFE8F, Joining.Dual);  // beh
        Add('\u0629', 0xFE93, Joining.Right); // teh marbuta
        Add('\u062A', 0xFE95, Joining.Dual);  // teh
        Add('\u062B', 0xFE99, Joining.Dual);  // theh
        Add('\u062C', 0xFE9D, Joining.Dual);  // jeem
        Add('\u062D', 0xFEA1, Joining.Dual);  // hah
        Add('\u062E', 0xFEA5, Joining.Dual);  // khah
        Add('\u062F', 0xFEA9, Joining.Right); // dal
        Add('\u0630', 0xFEAB, Joining.Right); // thal
        Add('\u0631', 0xFEAD, Joining.Right); // reh
        Add('\u0632', 0xFEAF, Joining.Right); // zain
        Add('\u0633', 0xFEB1, Joining.Dual);  // seen
        Add('\u0634', 0xFEB5, Joining.Dual);  // sheen
        Add('\u0635', 0xFEB9, Joining.Dual);  // sad
        Add('\u0636', 0xFEBD, Joining.Dual);  // dad
        Add('\u0637', 0xFEC1, Joining.Dual);  // tah
        Add('\u0638', 0xFEC5, Joining.Dual);  // zah
        Add('\u0639', 0xFEC9, Joining.Dual);  // ain
        Add('\u063A', 0xFECD, Joining.Dual);  // ghain
        Add('\u0641', 0xFED1, Joining.Dual);  // feh
        Add('\u0642', 0xFED5, Joining.Dual);  // qaf
        Add('\u0643', 0xFED9, Joining.Dual);  // kaf
        Add('\u0644', 0xFEDD, Joining.Dual);  // lam
        Add('\u0645', 0xFEE1, Joining.Dual);  // meem
        Add('\u0646', 0xFEE5, Joining.Dual);  // noon
        Add('\u0647', 0xFEE9, Joining.Dual);  // heh
        Add('\u0648', 0xFEED, Joining.Right); // waw
        Add('\u0649', 0xFEEF, Joining.Right); // alef maksura
        Add('\u064A', 0xFEF1, Joining.Dual);  // yeh
        Add('\u067E', 0xFB56, Joining.Dual);  // peh
        Add('\u0686', 0xFB7A, Joining.Dual);  // tcheh
        Add('\u0698', 0xFB8A, Joining.Right); // jeh
        Add('\u06A9', 0xFB8E, Joining.Dual);  // keheh
        Add('\u06AF', 0xFB92, Joining.Dual);  // gaf
        Add('\u06CC', 0xFBFC, Joining.Dual);  // farsi yeh
        return map;
    }

    /// <summary>Lam followed by these alefs forms one ligature (isolated form; final is +1).</summary>
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    /// <summary>Shapes every line of the text and orders it for a left-to-right renderer.</summary>
    public static string Shape(string text, bool dropTashkeel = true, bool arabicIndicDigits = true)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = ShapeLine(lines[i], dropTashkeel, arabicIndicDigits);
        return string.Join('\n', lines);
    }

    private static string ShapeLine(string line, bool dropTashkeel, bool arabicIndicDigits)
    {
        var chars = new List<char>(line.Length);
        foreach (var c in line)
        {
            if (dropTashkeel && IsTashkeel(c)) continue;
            chars.Add(arabicIndicDigits && c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        var joined = Join(chars);
        return ContainsRightToLeft(joined) ? DisplayOrder(joined) : joined;
    }

    /// <summary>Harakat, superscript alef and Quranic marks: drawn over letters and ignored when letters join.</summary>
    public static bool IsTashkeel(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06ED';

    /// <summary>Replaces letters (logical order) by their contextual forms and lam-alef pairs by ligatures.</summary>
    private static string Join(List<char> chars)
    {
        var sb = new StringBuilder(chars.Count);
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (!Letters.TryGetValue(c, out var letter))
            {
                sb.Append(c);
                continue;
            }
            var previous = Neighbour(chars, i, -1);
            var joinsBefore = letter.Joining != Joining.None && previous >= 0 && JoinsForward(chars[previous]);

            if (c == Lam && Neighbour(chars, i, +1) is var n and >= 0 && LamAlef.TryGetValue(chars[n], out var ligature))
            {
                sb.Append(joinsBefore ? (char)(ligature + 1) : ligature);
                AppendMarks(sb, chars, i + 1, n);
                i = n;
                continue;
            }

            var next = Neighbour(chars, i, +1);
            var joinsAfter = letter.Joining == Joining.Dual && next >= 0 && JoinsBackward(chars[next]);
            var form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            sb.Append((char)(letter.Isolated + form));
        }
        return sb.ToString();
    }

    /// <summary>Keeps diacritics that sat between lam and alef (when they are kept at all).</summary>
    private static void AppendMarks(StringBuilder sb, List<char> chars, int from, int to)
    {
        for (var k = from; k < to; k++) sb.Append(chars[k]);
    }

    /// <summary>The index of the nearest character in a direction that is not a diacritic, or -1.</summary>
    private static int Neighbour(List<char> chars, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < chars.Count; k += step)
            if (!IsTashkeel(chars[k])) return k;
        return -1;
    }

    /// <summary>Can this character connect to the letter after it?</summary>
    private static bool JoinsForward(char c) => c == Tatweel || (Letters.TryGetValue(c, out var l) && l.Joining == Joining.Dual);

    /// <summary>Can this character connect to the letter before it?</summary>
    private static bool JoinsBackward(char c) => c == Tatweel || (Letters.TryGetValue(c, out var l) && l.Joining != Joining.None);

    private enum Direction { Neutral, Left, Right, Number }

    private static Direction DirectionOf(string cluster)
    {
        var c = cluster[0];
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return Direction.Number;
        if (IsRightToLeft(c)) return Direction.Right;
        return char.IsLetter(cluster, 0) ? Direction.Left : Direction.Neutral;
    }

    private static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static bool ContainsRightToLeft(string s)
    {
        foreach (var c in s)
            if (IsRightToLeft(c) && !char.IsDigit(c)) return true;
        return false;
    }

    /// <summary>
    /// Orders a right-to-left line for left-to-right display: the whole line is reversed, then every stretch of
    /// Latin words and numbers (with the spaces and separators inside it) is turned back to reading order.
    /// Characters stay together with their combining marks; brackets in right-to-left stretches are mirrored.
    /// </summary>
    private static string DisplayOrder(string line)
    {
        var clusters = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext()) clusters.Add(e.GetTextElement());
        var ltr = ResolveLeftToRight(clusters);

        var visual = new List<string>(clusters.Count);
        var i = clusters.Count - 1;
        while (i >= 0)
        {
            if (!ltr[i])
            {
                visual.Add(Mirror(clusters[i]));
                i--;
                continue;
            }
            var end = i;
            while (i >= 0 && ltr[i]) i--;
            for (var k = i + 1; k <= end; k++) visual.Add(clusters[k]);
        }
        return string.Concat(visual);
    }

    /// <summary>Which clusters read left to right: Latin and numbers, and neutrals that lie between two of them.</summary>
    private static bool[] ResolveLeftToRight(List<string> clusters)
    {
        var dirs = clusters.Select(DirectionOf).ToArray();
        var ltr = new bool[clusters.Count];
        for (var i = 0; i < dirs.Length; i++)
        {
            if (dirs[i] is Direction.Left or Direction.Number) { ltr[i] = true; continue; }
            if (dirs[i] == Direction.Right) continue;
            ltr[i] = StrongBefore(dirs, i) is Direction.Left or Direction.Number &&
                     StrongAfter(dirs, i) is Direction.Left or Direction.Number;
        }
        return ltr;
    }

    private static Direction StrongBefore(Direction[] dirs, int i)
    {
        for (var k = i - 1; k >= 0; k--)
            if (dirs[k] != Direction.Neutral) return dirs[k];
        return Direction.Right;
    }

    private static Direction StrongAfter(Direction[] dirs, int i)
    {
        for (var k = i + 1; k < dirs.Length; k++)
            if (dirs[k] != Direction.Neutral) return dirs[k];
        return Direction.Right;
    }

    private static string Mirror(string cluster) => cluster switch
    {
        "(" => ")", ")" => "(", "[" => "]", "]" => "[", "{" => "}", "}" => "{",
        "<" => ">", ">" => "<", "«" => "»", "»" => "«",
        _ => cluster,
    };
}
