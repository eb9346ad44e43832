using UiArtGen.Drawing;
using static UiArtGen.Drawing.SvgDoc;

namespace UiArtGen.Art;

/// <summary>
/// The "Tamblewick" lettering: chunky bold letters, each its own colour, on a white sticker
/// border with an ink edge. Letters can be posed one by one for the splash animation.
/// </summary>
public static class Logo
{
    public const string Word = "Tamblewick";

    /// <summary>Where and how one letter is drawn relative to its resting place.</summary>
    public readonly record struct Pose(double Dx, double Dy, double ScaleX, double ScaleY, double RotateDeg, bool Visible)
    {
        public static readonly Pose Rest = new(0, 0, 1, 1, 0, true);
    }

    private static readonly Tone[] LetterTones =
    [
        Palette.Orange, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Purple,
        Palette.Pink, Palette.Teal, Palette.Orange, Palette.Yellow, Palette.Green,
    ];

    private static readonly Dictionary<string, IReadOnlyList<TextPaths.Letter>> Cache = [];

    private static IReadOnlyList<TextPaths.Letter> LettersOf(string word)
    {
        if (!Cache.TryGetValue(word, out var letters))
        {
            letters = TextPaths.Letters(word, 200);
            Cache[word] = letters;
        }

        return letters;
    }

    /// <summary>Natural width of the lettering at font size 200 including the sticker border.</summary>
    private static double NaturalWidth(IReadOnlyList<TextPaths.Letter> letters) => letters.Sum(l => l.Advance) + 60;

    /// <summary>Draws the lettering with its visual centre at (cx, cy), scaled to the given width.</summary>
    public static void Draw(SvgDoc s, double cx, double cy, double width, Func<int, Pose>? pose = null, string word = Word)
    {
        pose ??= _ => Pose.Rest;
        var letters = LettersOf(word);
        var scale = width / NaturalWidth(letters);
        var total = letters.Sum(l => l.Advance);
        var placements = new List<(double X, double Y, double Rot)>();
        var x = -total / 2;
        for (var i = 0; i < letters.Count; i++)
        {
            var wave = Math.Sin(i * 1.3) * 10;
            var rot = (i % 2 == 0 ? -1 : 1) * 3.5;
            placements.Add((x, 70 + wave, rot));
            x += letters[i].Advance;
        }

        s.Open($"translate({F(cx)} {F(cy)}) scale({F(scale)})");
        (string Colour, double Width)[] borders = [(Palette.Ink, 58), (Palette.White, 46), (Palette.Ink, 16)];
        foreach (var (colour, w) in borders)
        {
            ForEachLetter(s, letters, placements, pose, (g, l, _) => g.Path(l.PathData, new Paint(colour, colour, w)));
        }

        ForEachLetter(s, letters, placements, pose, (g, l, i) =>
        {
            var tone = LetterTones[i % LetterTones.Length];
            var b = l.Bounds;
            var fill = g.Linear(0, b.Top, 0, b.Bottom, (0, tone.Light, 1), (0.45, tone.Base, 1), (1, tone.Shade, 1));
            g.Path(l.PathData, new Paint(fill));
        });
        s.Close();
    }

    private static void ForEachLetter(SvgDoc s, IReadOnlyList<TextPaths.Letter> letters, List<(double X, double Y, double Rot)> placements,
        Func<int, Pose> pose, Action<SvgDoc, TextPaths.Letter, int> draw)
    {
        for (var i = 0; i < letters.Count; i++)
        {
            var p = pose(i);
            if (!p.Visible || letters[i].Char == ' ')
            {
                continue;
            }

            var l = letters[i];
            var (px, py, rot) = placements[i];
            var midX = l.Bounds.MidX;
            var baseY = 0.0;
            s.Open($"translate({F(px + midX + p.Dx)} {F(py + baseY + p.Dy)}) rotate({F(rot + p.RotateDeg)}) scale({F(p.ScaleX)} {F(p.ScaleY)}) translate({F(-midX)} 0)");
            draw(s, l, i);
            s.Close();
        }
    }
}
