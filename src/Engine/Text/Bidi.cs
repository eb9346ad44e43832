using System.Globalization;

namespace Tamblewick.Engine;

/// <summary>A stretch of a line in one direction: the logical text from <see cref="Start"/>, <see cref="Length"/> long.</summary>
public readonly record struct DirectionalRun(int Start, int Length, bool RightToLeft);

/// <summary>
/// Orders the directions of one line for display, after the Unicode bidirectional algorithm in its common cases:
/// the paragraph takes the direction of its first strong letter; runs of numbers read left to right wherever they
/// stand; spaces and punctuation take the direction of the letters on both sides when they agree, else the
/// paragraph's. Explicit embedding controls are not needed by the app's texts and are treated as neutral.
/// </summary>
public static class Bidi
{
    private enum Kind { Left, Right, Number, Neutral, Mark }

    /// <summary>True when the text's first strong letter is right-to-left (Arabic, Hebrew and their neighbours).</summary>
    public static bool IsRightToLeftParagraph(string text)
    {
        foreach (var c in text)
        {
            var k = KindOf(c);
            if (k == Kind.Right) return true;
            if (k == Kind.Left) return false;
        }
        return false;
    }

    /// <summary>The line's runs in display order, left to right.</summary>
    public static List<DirectionalRun> VisualRuns(string line, bool rightToLeftParagraph)
    {
        var levels = Levels(line, rightToLeftParagraph);
        var runs = new List<(DirectionalRun Run, int Level)>();
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && levels[i] == levels[start]) continue;
            runs.Add((new DirectionalRun(start, i - start, levels[start] % 2 == 1), levels[start]));
            start = i;
        }
        if (runs.Count == 0) return [];
        // Reverse every stretch at or above each level, from the highest down to the lowest odd one.
        var highest = runs.Max(r => r.Level);
        var lowestOdd = runs.Where(r => r.Level % 2 == 1).Select(r => r.Level).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            var i = 0;
            while (i < runs.Count)
            {
                if (runs[i].Level < level) { i++; continue; }
                var j = i;
                while (j < runs.Count && runs[j].Level >= level) j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
        return runs.Select(r => r.Run).ToList();
    }

    private static int[] Levels(string line, bool rtl)
    {
        var kinds = new Kind[line.Length];
        for (var i = 0; i < line.Length; i++)
        {
            var k = char.IsLowSurrogate(line[i]) && i > 0 ? kinds[i - 1] : KindOf(line, i);
            // A combining mark belongs with the letter before it.
            kinds[i] = k == Kind.Mark ? (i > 0 ? kinds[i - 1] : Kind.Neutral) : k;
        }
        var paragraph = rtl ? Kind.Right : Kind.Left;
        var levels = new int[line.Length];
        var lastStrong = paragraph;
        for (var i = 0; i < line.Length; i++)
        {
            var k = kinds[i];
            if (k == Kind.Neutral)
            {
                var next = NextStrong(kinds, i) ?? paragraph;
                k = lastStrong == next ? lastStrong : paragraph;
                levels[i] = LevelOf(k, rtl);
                continue;
            }
            if (k == Kind.Number)
            {
                // Numbers read left to right; after right-to-left letters they sit inside the right-to-left run.
                levels[i] = rtl || lastStrong == Kind.Right ? 2 : 0;
                continue;
            }
            lastStrong = k;
            levels[i] = LevelOf(k, rtl);
        }
        return levels;
    }

    private static int LevelOf(Kind k, bool rtl) => (k, rtl) switch
    {
        (Kind.Right, _) => 1,
        (Kind.Left, true) => 2,
        _ => 0,
    };

    /// <summary>The next strong direction after i, numbers counting as right-to-left (as the algorithm has it).</summary>
    private static Kind? NextStrong(Kind[] kinds, int i)
    {
        for (var j = i + 1; j < kinds.Length; j++)
        {
            if (kinds[j] is Kind.Left or Kind.Right) return kinds[j];
            if (kinds[j] == Kind.Number) return Kind.Right;
        }
        return null;
    }

    private static Kind KindOf(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? KindOf(char.ConvertToUtf32(s[i], s[i + 1])) : KindOf(s[i]);

    private static Kind KindOf(int c)
    {
        if (c is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.Number;
        if (IsRightToLeftLetter(c)) return Kind.Right;
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        return category switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format => Kind.Mark,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber => Kind.Left,
            _ => Kind.Neutral,
        };
    }

    private static bool IsRightToLeftLetter(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF
        && CharUnicodeInfo.GetUnicodeCategory(c) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator);
}
