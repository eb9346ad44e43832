/*
 * Draws the round power type buttons, each in a plain and a chosen look. Write lists the badges as
 * a name, a tone and an emblem method, and for each look calls Draw, which paints the disc, a pale
 * pool and the emblem, then the extras of the chosen look. Emblem methods draw around the origin
 * at a fixed size, and Draw places and scales them.
 */
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen.Art;

/// <summary>
/// The round power type buttons: a coloured badge with an emblem, in a not-chosen look and
/// a chosen look (golden ring, sparkles and a tick).
/// </summary>
public static class PowerBadges
{
    private const string Group = "powertype";
    private const int Px = 300;

    /// <summary>
    /// Name is more than a label: it forms the asset key, picks the wording for NONE and sets the
    /// emblem scale for Super Strength, so a rename has to be carried through all three.
    /// </summary>
    private sealed record Badge(string Name, Tone Tone, Action<SvgDoc> Emblem);

    public static void Write(AssetSink sink)
    {
        Badge[] badges =
        [
            new("Super Strength", Palette.Orange, Fist),
            new("Flight", Palette.Blue, Wing),
            new("Super Speed", Palette.Purple, Bolt),
            new("Invisibility", new Tone("#5B67D8", "#3E4AB8", "#98A2F2"), Ghost),
            new("Magic", Palette.Pink, Wand),
            new("Nature", Palette.Green, LeafEmblem),
            new("NONE", Palette.Teal, NoneEmblem),
        ];
        foreach (var badge in badges)
        {
            foreach (var chosen in new[] { false, true })
            {
                var s = new SvgDoc(Px, Px);
                Draw(s, badge, chosen);
                var key = $"UI/powertype/{badge.Name}{(chosen ? "_selected" : "")}";
                var what = badge.Name == "NONE" ? "the no-power-type button" : $"the \"{badge.Name}\" power type button";
                sink.Svg(Group, key, s, Px, Px, chosen ? $"Chosen look of {what} (BtnPowType selectedSprite)" : $"Not-chosen look of {what} (BtnPowType defaultSprite); round, draw square");
            }
        }
    }

    private static void Draw(SvgDoc s, Badge badge, bool chosen)
    {
        const double c = Px / 2.0;
        if (chosen)
        {
            s.Circle(c, c, 146, Paint.Inked(Palette.Yellow.Base));
            s.Circle(c, c, 134, Paint.Solid(Palette.Yellow.Light));
            // The chosen disc is smaller, 126 against 134, to leave room for the golden ring,
            // which must be painted first to lie behind it.
            Bodies.RaisedDisc(s, c, c + 2, 126, badge.Tone, false, 12);
        }
        else
        {
            Bodies.RaisedDisc(s, c, c + 6, 134, badge.Tone, false, 14);
        }

        // This is the centre of the disc's face, half a lip above the centre passed to RaisedDisc:
        // c + 2 - 12 / 2 = c - 4 when chosen, c + 6 - 14 / 2 = c - 1 otherwise. Changing a disc's
        // offset or lip above means changing these too.
        var faceY = chosen ? c - 4 : c - 1;
        s.Circle(c, faceY, chosen ? 92 : 96, Paint.Solid(badge.Tone.Light, 0.35));
        var emblemScale = badge.Name == "Super Strength" ? 1.3 : 1.12;
        // The chosen look enlarges the emblem by a further 5 percent, so most emblems go from 1.12
        // to about 1.18 and the fist from 1.3 to about 1.37.
        s.At(c, faceY, 0, emblemScale * (chosen ? 1.05 : 1.0), badge.Emblem);
        if (chosen)
        {
            s.Path(Shapes.Sparkle(42, 48, 26), Paint.Inked(Palette.White, 4));
            s.Path(Shapes.Sparkle(262, 70, 18), Paint.Inked(Palette.White, 4));
            // The tick is painted after the disc and emblem, so it overlaps the lower right of the
            // badge.
            s.Circle(246, 246, 36, Paint.Inked(Palette.Green.Base));
            s.At(246, 245, 0, 0.62, g => Glyphs.Check(g, Palette.White));
        }
    }

    private static void Fist(SvgDoc g)
    {
        g.Rect(-26, 34, 52, 40, 10, Paint.Inked("#FFD9B8"));
        g.Rect(-48, -44, 96, 84, 28, Paint.Inked("#FFE3C8"));
        g.Path("M-24 -44 L-24 -8 M0 -44 L0 -8 M24 -44 L24 -8", Paint.Line(Palette.Ink, Palette.Line));
        // The thumb starts at y -14 and the finger lines end at -8, so painting it after them
        // hides their lower ends.
        g.Path("M-52 2 Q-52 -16 -30 -14 L26 -14 Q44 -14 42 4 Q40 20 22 20 L-30 20 Q-52 20 -52 2 Z", Paint.Inked("#FFCFA6"));
        g.Path("M-30 -2 L18 -2", Paint.Line("#FFF1E4", 6));
    }

    private static void Wing(SvgDoc g)
    {
        const string wing = "M-52 44 C-58 -10 -20 -62 56 -56 C52 -40 40 -32 26 -26 C44 -22 46 -8 34 0 C24 6 14 8 6 8 C20 14 20 28 6 34 C-12 44 -34 48 -52 44 Z";
        g.Path(wing, Paint.Inked(Palette.White));
        g.Path("M-40 30 C-30 -4 0 -30 40 -46 M-30 38 C-14 20 4 6 24 -8", Paint.Line("#BFD9F7", 6));
    }

    private static void Bolt(SvgDoc g) =>
        g.Path("M12 -66 L-36 10 L-6 10 L-18 66 L38 -14 L8 -14 L24 -66 Z", Paint.Inked(Palette.Yellow.Base));

    private static void Ghost(SvgDoc g) => PowerScenes.GhostOutline(g, Palette.White);

    private static void Wand(SvgDoc g)
    {
        g.At(0, 0, 40, 1, w => w.Rect(-9, -20, 18, 92, 8, Paint.Inked("#5A3E8C")));
        // Uses the same turn as the shaft so the white band stays lined up with it. The band
        // covers y 40 to 60 of a shaft that runs from -20 to 72.
        g.At(0, 0, 40, 1, w => w.Rect(-9, 40, 18, 20, 4, Paint.Solid(Palette.White)));
        g.Path(Shapes.Star(-22, -26, 46, 20), Paint.Inked(Palette.Yellow.Base));
        g.Path(Shapes.Sparkle(40, -50, 14), Paint.Solid(Palette.White));
        g.Path(Shapes.Sparkle(-60, 20, 10), Paint.Solid(Palette.White));
    }

    private static void LeafEmblem(SvgDoc g)
    {
        // Blade and veins share one turned group, so they lean by 35 degrees together and the
        // veins keep their place on the leaf.
        g.At(0, 4, 35, 1, l =>
        {
            l.Path(Shapes.Leaf(0, 0, 130), Paint.Inked("#B8F08A"));
            l.Path("M0 70 L0 -50 M0 20 L-22 0 M0 -8 L22 -28 M0 38 L22 18", Paint.Line(Palette.Green.Shade, 6));
        });
    }

    /// <summary>No power: just being yourself, a happy face with a heart; friendly, never a "forbidden" sign.</summary>
    private static void NoneEmblem(SvgDoc g)
    {
        g.Circle(0, 2, 58, Paint.Inked("#FFE3C8"));
        g.Circle(-21, -8, 8, Paint.Solid(Palette.Ink));
        g.Circle(21, -8, 8, Paint.Solid(Palette.Ink));
        // Both glints sit 3 right of and 3 above their eye. They are shifted alike, not mirrored,
        // so the light seems to come from one side.
        g.Circle(-18, -11, 2.5, Paint.Solid(Palette.White));
        g.Circle(24, -11, 2.5, Paint.Solid(Palette.White));
        g.Ellipse(-36, 14, 9, 6, Paint.Solid("#F7A1A8", 0.8));
        g.Ellipse(36, 14, 9, 6, Paint.Solid("#F7A1A8", 0.8));
        g.Path("M-24 18 Q0 42 24 18", Paint.Line(Palette.Ink, 7));
        g.Path(Shapes.Heart(46, -44, 19), Paint.Inked(Palette.Pink.Base, 5));
    }
}
