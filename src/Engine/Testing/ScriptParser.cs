namespace Tamblewick.Engine;

/// <summary>One line of a script: its verb and arguments, with the line number for messages.</summary>
public sealed record ScriptStep(int Line, string Verb, IReadOnlyList<string> Args)
{
    public override string ToString() => Args.Count == 0 ? Verb : Verb + " " + string.Join(' ', Args.Select(Quote));

    private static string Quote(string a) => a.Contains(' ') || a.Length == 0 ? "\"" + a + "\"" : a;
}

/// <summary>
/// Reads a script: one step a line, blank lines and '#' comments skipped, texts with spaces in double quotes
/// (a backslash escapes a quote or a backslash inside them).
/// </summary>
public static class ScriptParser
{
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = SplitWords(line, i + 1);
            steps.Add(new ScriptStep(i + 1, words[0].ToLowerInvariant(), words.Skip(1).ToList()));
        }
        return steps;
    }

    private static List<string> SplitWords(string line, int lineNumber)
    {
        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        var inQuotes = false;
        var hadQuotes = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (inQuotes)
            {
                if (c == '\\' && i + 1 < line.Length) current.Append(line[++i]);
                else if (c == '"') inQuotes = false;
                else current.Append(c);
            }
            else if (c == '"') { inQuotes = true; hadQuotes = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (current.Length > 0 || hadQuotes) words.Add(current.ToString());
                current.Clear();
                hadQuotes = false;
            }
            else if (c == '#' && current.Length == 0 && !hadQuotes) break;
            else current.Append(c);
        }
        if (inQuotes) throw new FormatException($"line {lineNumber}: a quoted text is not closed");
        if (current.Length > 0 || hadQuotes) words.Add(current.ToString());
        return words;
    }
}
