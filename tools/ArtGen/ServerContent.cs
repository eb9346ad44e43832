using System.Text.Json.Nodes;
using SkiaSharp;
using Svg.Skia;
using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

/// <summary>
/// Writes the content server's sample content in the built-in parts' style: extra parts in new colourways and
/// shapes, a seasonal "Snow Day" campaign with its own parts, icons and palette, a landing background and the app
/// version, laid out as tools/ContentServer/README.md describes. Pictures are PNG, and one thumbnail is a JPEG on purpose.
/// </summary>
public static class ServerContent
{
    private const string Ice = "#9AD0F5";
    private const string Berry = "#E94F64";
    private const string Pine = "#2E8B57";

    private sealed record Entry(Layer Layer, string Name, Part Part, JsonObject? Sidecar = null, string Campaign = "", bool Jpeg = false);

    public static void Write(string root)
    {
        foreach (var sub in new[] { "parts", "campaigns", "landing" })
            if (Directory.Exists(Path.Combine(root, sub))) Directory.Delete(Path.Combine(root, sub), true);
        foreach (var entry in Entries()) WritePart(root, entry);
        WriteCampaign(root);
        WriteLanding(Path.Combine(root, "landing", "background.png"));
        File.WriteAllText(Path.Combine(root, "app_version.json"), "{\"ios\": \"1.0.0\", \"android\": \"1.0.0\"}\n");
    }

    private static IEnumerable<Entry> Entries()
    {
        // Colourways: built-in shapes in colours of their own, kept as drawn.
        Entry Colourway(Layer layer, int index, string name, string colour, bool jpeg = false) =>
            new(layer, name, Catalogue.Parts(layer)[index] with { KeepsColours = true, ThumbColour = colour }, new JsonObject { ["force_block_colour"] = "1" }, Jpeg: jpeg);
        // Variants: built-in shapes resized about a point, still recolourable with their overlays.
        Entry Variant(Layer layer, int index, string name, float sx, float sy, float px, float py, JsonObject? sidecar = null) =>
            new(layer, name, Resized(Catalogue.Parts(layer)[index], sx, sy, px, py), sidecar);

        yield return Colourway(Layer.Accessory, 0, "cap_sunset", "#FF8A3D", jpeg: true);
        yield return Colourway(Layer.Accessory, 5, "headphones_mint", "#7FD8BE");
        yield return new(Layer.Accessory, "beret", new Part(Layer.Accessory, "beret", Beret()) { ThumbColour = Berry });
        yield return new(Layer.Accessory, "hood", new Part(Layer.Accessory, "hood", Hood()) { ThumbColour = "#F2C14E" },
            new JsonObject { ["force_hide_layers"] = new JsonArray("section_hair") }); // not its own layer: that would take the hood off again
        yield return Variant(Layer.Eye, 0, "eyes_wide", 1.18f, 1.18f, 400, 400);
        yield return Variant(Layer.Eye, 1, "eyes_sleepy", 1.05f, 0.7f, 400, 404);
        yield return Variant(Layer.Hair, 0, "hair_big", 1.1f, 1.1f, 400, 420);
        yield return Variant(Layer.Hair, 2, "hair_lifted", 1.0f, 1.08f, 400, 520);
        yield return Colourway(Layer.Glasses, 0, "glasses_cherry", Berry);
        yield return Colourway(Layer.Glasses, 1, "glasses_gold", "#FFC93C");
        yield return Colourway(Layer.Top, 0, "top_lagoon", "#2BB3C0");
        yield return Colourway(Layer.Top, 1, "top_plum", "#8E5BB5");
        yield return Colourway(Layer.Bottom, 0, "bottom_moss", "#7BA23F");
        yield return Colourway(Layer.Bottom, 1, "bottom_sand", "#D9B36C");
        yield return Colourway(Layer.Shoe, 0, "shoes_lemon", "#FFE05C");
        yield return Colourway(Layer.Shoe, 1, "shoes_navy", "#34495E");
        yield return Colourway(Layer.Onesie, 0, "onesie_peach", "#FFB096");
        yield return new(Layer.AccessoryFloor, "gift_box", new Part(Layer.AccessoryFloor, "gift box", GiftBox()) { ThumbColour = "#5CAFEA" });
        yield return new(Layer.AccessoryFloor, "beach_ball", new Part(Layer.AccessoryFloor, "beach ball", BeachBall()) { KeepsColours = true });
        yield return Variant(Layer.Mouth, 0, "mouth_grin", 1.2f, 1.15f, 400, 470);

        // The campaign's own range.
        yield return new(Layer.Accessory, "earmuffs", new Part(Layer.Accessory, "earmuffs", Earmuffs()) { ThumbColour = Ice }, Campaign: "snowday");
        yield return new(Layer.Top, "puffer_jacket", new Part(Layer.Top, "puffer jacket", Puffer()) { KeepsColours = true, ThumbColour = "#4A90D9" },
            new JsonObject { ["force_block_colour"] = "1" }, "snowday");
        yield return new(Layer.Shoe, "snow_boots", Shoes.Pair("snow boots", SnowBoot, Berry, keeps: true),
            new JsonObject { ["force_block_colour"] = "1" }, "snowday");
        yield return new(Layer.AccessoryFloor, "snowman", new Part(Layer.AccessoryFloor, "snowman", Snowman()) { KeepsColours = true }, Campaign: "snowday");
    }

    private static Part Resized(Part part, float sx, float sy, float px, float py) => part with
    {
        Shapes = part.Shapes.Select(s => s with
        {
            D = Scale(s.D, sx, sy, px, py),
            ShadeD = s.ShadeD is null ? null : Scale(s.ShadeD, sx, sy, px, py),
            HighlightD = s.HighlightD is null ? null : Scale(s.HighlightD, sx, sy, px, py),
        }).ToList(),
        ThumbFocus = part.ThumbFocus is null ? null : Scale(part.ThumbFocus, sx, sy, px, py),
    };

    /// <summary>The top of the head, grown a little, above a line from (0, left) to (800, right).</summary>
    private static string Dome(float grow, float left, float right) => Intersect(Ellipse(400, 384, 140 + grow, 132 + grow), Above($"M0 {N(left)} L800 {N(right)}"));

    // The crown is cut along the tilted brim, so no corner of it pokes out under the brim's raised side.
    private static IReadOnlyList<Shape> Beret() =>
    [
        T(Union(Ellipse(380, 262, 168, 62, -6), Dome(8, 306, 262))),
        T(Circle(392, 196, 14)).NoHi(),
    ];

    /// <summary>A hood framing the face: its opening ends at the chin and it rests on the shoulders, with two drawstrings.</summary>
    private static IReadOnlyList<Shape> Hood() =>
    [
        T(Minus(Union(Ellipse(400, 384, 178, 174), RoundRect(252, 468, 296, 98, 46)), Ellipse(400, 404, 122, 120))),
        Line("M362 520 Q356 548 354 580", 5), Line("M438 520 Q444 548 446 580", 5),
        C(Capsule(354, 578, 353, 594, 6), "#FFFFFF").Flat() with { Stroke = 4 },
        C(Capsule(446, 578, 447, 594, 6), "#FFFFFF").Flat() with { Stroke = 4 },
    ];

    private static IReadOnlyList<Shape> Earmuffs() =>
    [
        T(Stroke("M262 392 Q262 196 400 196 Q538 196 538 392", 22)).NoHi(),
        T(Ellipse(258, 410, 46, 56)),
        T(Ellipse(542, 410, 46, 56)),
        C(Ellipse(250, 398, 16, 22), "#FFFFFF").Flat().NoStroke().Alpha(0.7f),
    ];

    /// <summary>
    /// A quilted puffer: body and long sleeves in padded bands that bulge past the outline between their seams, a
    /// stand-up collar, a zip with a yellow pull, ribbed cuffs and hem.
    /// </summary>
    private static IReadOnlyList<Shape> Puffer()
    {
        const float hem = 762, puff = 9;
        float[] seams = [592, 648, 704];
        // Each band puffs out at both sides halfway between its seams.
        var bulges = new List<string>();
        for (var i = 0; i < seams.Length; i++)
        {
            var mid = (seams[i] + (i + 1 < seams.Length ? seams[i + 1] : hem - 22)) / 2;
            var side = Ellipse(302, mid, puff + 4, 24);
            bulges.Add(side);
            bulges.Add(Mirror(side));
        }
        var body = Cloth.CrewNeck(Union([Cloth.Bodice(hem, 4), .. bulges]), 16);
        var sleeve = Union(Cloth.Sleeve(1f, 14), SleeveBulge(0.3f), SleeveBulge(0.62f));
        var cuff = Minus(Cloth.Sleeve(1f, 14), Cloth.Sleeve(1f - 20 / 130f, 18));
        List<Shape> shapes = [T(sleeve).NoHi(), T(Mirror(sleeve)).NoHi()];
        // Sleeve seams go under the body, which hides their inner ends.
        foreach (var t in new[] { 0.46f, 0.78f }) shapes.AddRange([SleeveSeam(t), SleeveSeam(t) with { D = Mirror(SleeveSeam(t).D) }]);
        shapes.AddRange([G(cuff, "#CFCFCF", 5), G(Mirror(cuff), "#CFCFCF", 5), T(body), G(Cloth.HemBand(hem, 22, 4), "#CFCFCF", 5)]);
        foreach (var y in seams) shapes.Add(Line($"M{N(308)} {N(y)} Q400 {N(y + 10)} {N(492)} {N(y)}", 5));
        // The collar stands below the chin, so an open mouth still shows whole.
        var collar = Minus(RoundRect(348, 522, 104, 44, 18), Poly(392, 520, 408, 520, 400, 534));
        shapes.AddRange(
        [
            T(collar).Hi(Ellipse(370, 536, 11, 5)),
            Line("M400 534 L400 744", 4),
            C(RoundRect(406, 564, 14, 26, 5), "#FFC93C").Flat() with { Stroke = 4 },
        ]);
        return shapes;
    }

    /// <summary>The point a share of the way down the left arm, and the direction across it.</summary>
    private static (float X, float Y, float Nx, float Ny) AlongArm(float t)
    {
        float sx = Figure.ShoulderX, sy = Figure.ShoulderJointY, wx = Figure.WristX, wy = Figure.WristY;
        var len = MathF.Sqrt((wx - sx) * (wx - sx) + (wy - sy) * (wy - sy));
        return (sx + (wx - sx) * t, sy + (wy - sy) * t, (wy - sy) / len, -(wx - sx) / len);
    }

    /// <summary>A padded band of the left sleeve swelling past its outline.</summary>
    private static string SleeveBulge(float t)
    {
        var (x, y, nx, ny) = AlongArm(t);
        var reach = Figure.ArmR + 16;
        return Ellipse(x, y, reach, 26, MathF.Atan2(ny, nx) * 180 / MathF.PI);
    }

    private static Shape SleeveSeam(float t)
    {
        var (x, y, nx, ny) = AlongArm(t);
        var r = Figure.ArmR + 12;
        return Line($"M{N(x + nx * r)} {N(y + ny * r)} L{N(x - nx * r)} {N(y - ny * r)}", 5);
    }

    /// <summary>A berry boot with a fluffy white cuff and a dark tread.</summary>
    private static List<Shape> SnowBoot()
    {
        var fluff = Union([RoundRect(328, 834, 76, 24, 12), .. Enumerable.Range(0, 5).Select(i => Circle(334 + i * 16, 840 + (i % 2) * 6, 12))]);
        return
        [
            C(RoundRect(314, 912, 92, 18, 7), "#4A3A36").NoHi(),
            T(Minus(Union(Shoes.Toe(884), RoundRect(332, 846, 68, 70, 14)), Rect(300, 912, 120, 40))),
            C(fluff, "#FFFFFF").NoHi(),
        ];
    }

    private static IReadOnlyList<Shape> GiftBox() =>
    [
        T(RoundRect(600, 800, 150, 130, 10)),
        T(RoundRect(588, 772, 174, 40, 10)),
        C(Rect(662, 772, 26, 158), Berry).NoShade(),
        C(Union(Ellipse(650, 752, 30, 20, -25), Ellipse(700, 752, 30, 20, 25)), Berry),
    ];

    private static IReadOnlyList<Shape> BeachBall() =>
    [
        C(Circle(680, 862, 68), "#FFFFFF"),
        C(Intersect(Circle(680, 862, 68), Ellipse(680, 862, 24, 68)), "#F45941").NoShade().NoHi().NoStroke(),
        C(Intersect(Circle(680, 862, 68), Ellipse(680, 862, 68, 22)), "#5CAFEA").NoShade().NoHi().NoStroke(),
        C(Circle(680, 862, 68), "#FFFFFF").Alpha(0f),
        C(Circle(680, 862, 12), "#FFE05C").Flat(),
    ];

    private static IReadOnlyList<Shape> Snowman() =>
    [
        C(Circle(670, 860, 70), "#FFFFFF"),
        C(Circle(670, 752, 50), "#FFFFFF"),
        C(Poly(670, 748, 714, 758, 670, 764), "#FF8A3D").Flat(),
        C(Circle(654, 738, 7), Palette.Ink).Flat().NoStroke(),
        C(Circle(686, 738, 7), Palette.Ink).Flat().NoStroke(),
        C(RoundRect(626, 790, 88, 20, 10), Berry).NoHi(),
        C(Circle(670, 840, 8), Palette.Ink).Flat().NoStroke(),
        C(Circle(670, 876, 8), Palette.Ink).Flat().NoStroke(),
        C(Union(RoundRect(636, 680, 68, 26, 6), RoundRect(648, 644, 44, 44, 6)), Pine),
    ];

    private static void WritePart(string root, Entry entry)
    {
        var info = Catalogue.Info(entry.Layer);
        var section = SectionOf(entry.Layer);
        var folder = entry.Campaign.Length == 0 ? Path.Combine(root, "parts", section) : Path.Combine(root, "campaigns", entry.Campaign, "parts", section);
        Directory.CreateDirectory(folder);
        var art = PartComposer.Compose(entry.Part, info);
        // A JPEG has no transparency, so only a thumbnail (shown on its own button) may be one.
        Raster(art.Main, Path.Combine(folder, entry.Name + ".png"), false);
        Raster(art.Thumb, Path.Combine(folder, entry.Name + "_thumb" + (entry.Jpeg ? ".jpg" : ".png")), entry.Jpeg);
        if (art.Colour is not null) Raster(art.Colour, Path.Combine(folder, entry.Name + "_colour.png"), false);
        if (art.Top is not null) Raster(art.Top, Path.Combine(folder, entry.Name + "_top.png"), false);
        var sidecar = entry.Sidecar ?? new JsonObject();
        sidecar["id"] = "server_" + entry.Name;
        File.WriteAllText(Path.Combine(folder, entry.Name + ".json"), sidecar.ToJsonString() + "\n");
    }

    private static void WriteCampaign(string root)
    {
        var folder = Path.Combine(root, "campaigns", "snowday");
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        var campaign = new JsonObject
        {
            ["name"] = "Snow Day",
            ["order"] = 1,
            ["text"] = new JsonObject
            {
                ["en"] = "Snow Day", ["us"] = "Snow Day", ["de"] = "Schneetag", ["fr"] = "Jour de neige", ["es"] = "Día de nieve",
                ["it"] = "Giorno di neve", ["nl"] = "Sneeuwdag", ["da"] = "Snedag", ["no"] = "Snødag", ["sv"] = "Snödag", ["pl"] = "Śnieżny dzień",
                ["pt"] = "Dia de neve", ["ro"] = "Zi de zăpadă", ["ru"] = "Снежный день", ["bg"] = "Снежен ден", ["hu"] = "Havas nap",
                ["tr"] = "Kar günü", ["ar"] = "يوم الثلج",
            },
            ["colours"] = new JsonArray("#FFFFFF", "#DDF3FF", Ice, "#4A90D9", "#1F4E8C", Berry, Pine, "#FFC93C"),
        };
        File.WriteAllText(Path.Combine(folder, "campaign.json"), campaign.ToJsonString(new() { WriteIndented = true }) + "\n");
        // Icons for the campaign's own layers; the other layers keep their usual icon.
        var icons = new Dictionary<string, string> { ["accessory"] = "accessories", ["top"] = "top", ["shoe"] = "shoes", ["accessory_floor"] = "accessories_floor" };
        foreach (var (navFolder, svg) in NavIcons.All())
            if (icons.TryGetValue(navFolder, out var name)) WriteIcon(svg, Path.Combine(folder, "icons", name + ".png"));
    }

    /// <summary>
    /// The layer's usual pictogram on an icy disc with a snowflake badge at the lower left (the editor puts its lock
    /// badge on the upper right of a layer button).
    /// </summary>
    private static void WriteIcon(string navSvg, string file)
    {
        using var surface = SKSurface.Create(new SKImageInfo(256, 256));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var disc = new SKPaint { Color = SKColor.Parse("#DDF3FF"), IsAntialias = true };
        c.DrawCircle(128, 128, 124, disc);
        using (var svg = new SKSvg())
        {
            svg.FromSvg(navSvg);
            c.Save();
            c.Translate(28, 28);
            c.Scale(200f / 256);
            c.DrawPicture(svg.Picture);
            c.Restore();
        }
        using var badge = new SKPaint { Color = SKColor.Parse("#4A90D9"), IsAntialias = true };
        using var ink = new SKPaint { Color = SKColor.Parse(Palette.Ink), IsAntialias = true, IsStroke = true, StrokeWidth = 6 };
        using var flake = new SKPaint { Color = SKColors.White, IsAntialias = true, IsStroke = true, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
        const float bx = 54, by = 202;
        c.DrawCircle(bx, by, 40, badge);
        c.DrawCircle(bx, by, 40, ink);
        for (var a = 0; a < 3; a++)
        {
            var r = a * MathF.PI / 3;
            c.DrawLine(bx - 24 * MathF.Cos(r), by - 24 * MathF.Sin(r), bx + 24 * MathF.Cos(r), by + 24 * MathF.Sin(r), flake);
        }
        Save(surface, file, false);
    }

    /// <summary>A portrait winter-morning scene: sky, sun, rolling snow hills and falling flakes.</summary>
    private static void WriteLanding(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var surface = SKSurface.Create(new SKImageInfo(1080, 1920));
        var c = surface.Canvas;
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1920), [SKColor.Parse("#9AD0F5"), SKColor.Parse("#FFE9C7")], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, 1080, 1920, sky);
        using var ink = new SKPaint { Color = SKColor.Parse(Palette.Ink), IsAntialias = true, IsStroke = true, StrokeWidth = 8, StrokeJoin = SKStrokeJoin.Round };
        using (var sun = new SKPaint { Color = SKColor.Parse("#FFD23F"), IsAntialias = true })
        {
            // Low on the right, below where the landing screen puts the logo, so the two never overlap.
            c.DrawCircle(850, 780, 115, sun);
            c.DrawCircle(850, 780, 115, ink);
        }
        var hills = new[] { ("#FFFFFF", 1320f, 180f), ("#EAF6FF", 1520f, 140f), ("#FFFFFF", 1720f, 120f) };
        foreach (var (colour, y, swell) in hills)
        {
            using var path = Parse($"M-20 {N(y)} C300 {N(y - swell)} 700 {N(y + swell * 0.6f)} 1100 {N(y - swell * 0.4f)} L1100 1940 L-20 1940 Z");
            using var fill = new SKPaint { Color = SKColor.Parse(colour), IsAntialias = true };
            c.DrawPath(path, fill);
            c.DrawPath(path, ink);
        }
        var random = new Random(14);
        using var snow = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < 70; i++) c.DrawCircle(random.Next(0, 1080), random.Next(0, 1300), random.Next(6, 16), snow);
        Save(surface, file, false);
    }

    private static string SectionOf(Layer layer) => layer switch
    {
        Layer.Eye => "section_eyes", Layer.Mouth => "section_mouth", Layer.Hair => "section_hair", Layer.Facial => "section_facial_hair",
        Layer.Glasses => "section_glasses", Layer.Onesie => "section_onesie", Layer.Top => "section_top", Layer.Bottom => "section_bottom",
        Layer.Shoe => "section_shoes", Layer.Accessory => "section_accessories", Layer.AccessoryFloor => "section_accessories_floor",
        Layer.PetsFloor => "section_pets_floor", _ => throw new ArgumentOutOfRangeException(nameof(layer)),
    };

    private static void Raster(string svgText, string file, bool jpeg)
    {
        using var svg = new SKSvg();
        svg.FromSvg(svgText);
        var size = svg.Picture!.CullRect;
        using var surface = SKSurface.Create(new SKImageInfo((int)size.Width, (int)size.Height));
        surface.Canvas.Clear(jpeg ? SKColors.White : SKColors.Transparent);
        surface.Canvas.DrawPicture(svg.Picture);
        if (jpeg) SaveBand(surface, file);
        else Save(surface, file, false);
    }

    /// <summary>
    /// A JPEG has no transparency, so its white ground shows as a card on the editor's coloured cell: it keeps only
    /// the rows the drawing covers (and a margin), a flat card that leaves the cell's corners and badge free.
    /// </summary>
    private static void SaveBand(SKSurface surface, string file)
    {
        using var image = surface.Snapshot();
        using var bitmap = SKBitmap.FromImage(image);
        int top = bitmap.Height, bottom = -1;
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Red > 245 && c.Green > 245 && c.Blue > 245) continue;
                top = Math.Min(top, y);
                bottom = y;
                break;
            }
        var margin = bitmap.Height / 16;
        var band = SKRectI.Create(0, Math.Max(0, top - margin), bitmap.Width, 0);
        band.Bottom = Math.Min(bitmap.Height, bottom + 1 + margin);
        using var cropped = image.Subset(band);
        using var data = cropped.Encode(SKEncodedImageFormat.Jpeg, 92);
        File.WriteAllBytes(file, data.ToArray());
    }

    private static void Save(SKSurface surface, string file, bool jpeg)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 92);
        File.WriteAllBytes(file, data.ToArray());
    }
}
