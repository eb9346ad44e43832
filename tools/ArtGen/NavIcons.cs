/*
 * Draws the pictograms for the layer buttons and returns each as a complete SVG document paired
 * with a folder name. Every entry lists its shapes in a 256-unit square, and a shared helper
 * renders them and adds the SVG wrapper. These coordinates are unrelated to the figure's canvas:
 * Geo.Mirror turns about x 400 and would send x 74 to 726, so paired shapes are written out on
 * both sides of x 128.
 */
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>Bold 256 x 256 pictograms for the layer buttons, in ink and white so any button colour shows through.</summary>
public static class NavIcons
{
    /// <summary>
    /// The Fill tested in Icon is the shape's own property, not this colour.
    /// </summary>
    private const string Fill = "#FFFFFF";
    /// <summary>
    /// Half of this width falls outside the path, so outlined shapes need at least 6 units of room
    /// at the edge of the square.
    /// </summary>
    private const float W = 12;

    /// <summary>
    /// Inner areas such as teeth, tongue and ball segments are intersected with the outline they
    /// belong to, so their rough rectangles and polygons may overshoot it. The outline is then
    /// repeated as a final line, because those fills reach the path itself and would hide the inner
    /// half of the first stroke.
    /// </summary>
    public static IReadOnlyList<(string Folder, string Svg)> All() =>
    [
        ("skin", Icon([C(Circle(128, 100, 54), "#F8BB92") with { Stroke = W }, C("M52 226 Q56 164 128 164 Q200 164 204 226 Z", "#F8BB92") with { Stroke = W }, C(Circle(150, 84, 12), Fill).Flat().NoStroke().Alpha(0.7f)])),
        ("eye", Icon([C(Ellipse(128, 128, 100, 62), Fill) with { Stroke = W }, C(Circle(128, 128, 40), "#5CAFEA") with { Stroke = W }, InkDot(Circle(128, 128, 18)), Glint(Circle(112, 112, 10))])),
        ("mouth", Icon([C("M40 100 Q128 126 216 100 Q206 210 128 210 Q50 210 40 100 Z", "#8E2A3B") with { Stroke = W }, C(Intersect("M40 100 Q128 126 216 100 Q206 210 128 210 Q50 210 40 100 Z", Ellipse(128, 214, 56, 36)), "#F07A8A").Flat().NoStroke(), C(Intersect("M40 100 Q128 126 216 100 Q206 210 128 210 Q50 210 40 100 Z", Rect(0, 80, 256, 44)), Fill).Flat().NoStroke(), Line("M40 100 Q128 126 216 100 Q206 210 128 210 Q50 210 40 100 Z", W)])),
        ("hair", Icon([C("M40 200 Q20 80 110 48 Q190 24 220 96 Q236 150 214 206 Q200 140 160 120 Q150 170 110 180 Q130 140 116 116 Q80 150 40 200 Z", "#C57B1A") with { Stroke = W }])),
        ("facial", Icon([C("M128 90 Q96 70 70 86 Q40 104 24 84 Q28 132 76 132 Q110 132 128 110 Q146 132 180 132 Q228 132 232 84 Q216 104 186 86 Q160 70 128 90 Z", "#6F3909") with { Stroke = W }, C("M84 150 Q128 170 172 150 Q168 226 128 236 Q88 226 84 150 Z", "#6F3909") with { Stroke = W }])),
        ("glasses", Icon([C(Circle(74, 128, 48), "#CFEAFF") with { Stroke = W }, C(Circle(182, 128, 48), "#CFEAFF") with { Stroke = W }, Line("M118 120 Q128 108 138 120", W), Line("M26 120 L10 106 M230 120 L246 106", W)])),
        ("onesie", Icon([C("M70 40 L186 40 L236 100 L210 128 L186 108 L186 232 L140 232 L128 190 L116 232 L70 232 L70 108 L46 128 L20 100 Z", "#C9A9D3") with { Stroke = W }, Line("M128 52 L128 180", 8)])),
        ("top", Icon([C("M86 40 Q128 64 170 40 L236 84 L210 130 L186 114 L186 224 L70 224 L70 114 L46 130 L20 84 Z", "#F45941") with { Stroke = W }])),
        ("bottom", Icon([C("M60 36 L196 36 L214 226 L150 226 L128 108 L106 226 L42 226 Z", "#85B4E8") with { Stroke = W }, Line("M62 72 L194 72", 8)])),
        ("shoe", Icon([C("M26 200 L26 120 Q26 96 54 100 L110 108 Q150 150 204 158 Q236 164 232 200 Z", "#F45941") with { Stroke = W }, C(RoundRect(20, 196, 218, 30, 12), Fill) with { Stroke = W }, Line("M96 124 L118 144 M80 132 L100 152", 8)])),
        ("accessory", Icon([C("M58 150 Q58 52 128 52 Q198 52 198 150 Z", "#FFE05C") with { Stroke = W }, C("M20 164 Q128 128 236 164 Q236 194 128 180 Q20 194 20 164 Z", "#FFE05C") with { Stroke = W }, C(RoundRect(60, 126, 136, 22, 8), "#F45941") with { Stroke = W }])),
        ("accessory_floor", Icon([C(Circle(128, 136, 86), "#FFFFFF") with { Stroke = W }, C(Intersect(Circle(128, 136, 86), Poly(128, 136, 128, 0, 256, 60)), "#F45941").Flat().NoStroke(), C(Intersect(Circle(128, 136, 86), Poly(128, 136, 256, 210, 128, 256)), "#5CAFEA").Flat().NoStroke(), C(Intersect(Circle(128, 136, 86), Poly(128, 136, 0, 210, 0, 60)), "#FFE05C").Flat().NoStroke(), Line(Circle(128, 136, 86), W), Line("M24 236 L232 236", W)])),
        ("pets_floor", Icon([C(Ellipse(128, 170, 56, 48), "#E0A96D") with { Stroke = W }, C(Ellipse(56, 104, 24, 32, -20), "#E0A96D") with { Stroke = W }, C(Ellipse(100, 60, 24, 32, -6), "#E0A96D") with { Stroke = W }, C(Ellipse(156, 60, 24, 32, 6), "#E0A96D") with { Stroke = W }, C(Ellipse(200, 104, 24, 32, 20), "#E0A96D") with { Stroke = W }])),
    ];

    private static string Icon(IReadOnlyList<Shape> shapes)
    {
        // NoHi is applied here to every shape that has a fill, so the entries above need not call
        // it themselves; pure lines pass through unchanged.
        var body = PartComposer.Render(shapes.Select(s => s.Fill == FillKind.None ? s : s.NoHi()), Palette.White, PartComposer.ShapeParts.All);
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n{body}</svg>\n";
    }
}
