/*
 * Produces the logo pictures, the eight frames of the busy spinner and the window icon. Write
 * sends the logos and spinner frames through the asset sink, but saves the icon itself, as an SVG
 * and as a PNG rendered from the same text, and gives the sink only a preview of it. BusyFrame
 * depends on nothing but its frame number.
 */
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen.Art;

/// <summary>The logo pictures, the busy spinner frames and the window icon.</summary>
public static class Extras
{
    private const string Group = "logo";

    public static void Write(AssetSink sink)
    {
        var logo = new SvgDoc(1000, 300);
        Logo.Draw(logo, 500, 150, 1000);
        sink.Svg(Group, "UI/logo", logo, 1000, 300, "The Tamblewick logo lettering (landing and splash); keep its 10:3 shape");

        var gifLogo = new SvgDoc(340, 120);
        gifLogo.Rect(Bodies.Half, Bodies.Half + 4, 340 - Palette.Line, 120 - Palette.Line - 4, 54, Paint.Inked(Palette.Paperwhite.Shade));
        gifLogo.Rect(Palette.Line, Palette.Line, 340 - 2 * Palette.Line, 96, 48, Paint.Solid(Palette.White));
        gifLogo.Path(Shapes.Star(56, 58, 32, 14), Paint.Inked(Palette.Yellow.Base, 5));
        Logo.Draw(gifLogo, 200, 56, 230);
        sink.Svg(Group, "UI/gif_logo", gifLogo, 340, 120, "Corner badge shown only in recorded GIFs (logosForGif); place in a corner of the picture area");

        for (var f = 0; f < 8; f++)
        {
            sink.Svg("busy", $"UI/busy_{f}", BusyFrame(f), 200, 200, f == 0
                ? "Busy spinner, frame 0 of 8; show busy_0..busy_7 in turn, about 12 frames a second, centred on UI/backdrop_dim"
                : $"Busy spinner, frame {f} of 8");
        }

        var icon = Icon();
        var iconText = icon.ToString();
        var svgPath = Path.Combine(sink.AssetsRoot, "icon", "icon.svg");
        // The folder must exist before the write, since File.WriteAllText does not create it; the
        // PNG goes into the same folder.
        Directory.CreateDirectory(Path.GetDirectoryName(svgPath)!);
        File.WriteAllText(svgPath, iconText);
        using var png = Raster.Render(iconText, 256, 256);
        Raster.SavePng(png, Path.Combine(sink.AssetsRoot, "icon", "icon.png"));
        // The bitmap is disposed when this method ends, so the preview gets a copy of its own.
        sink.AddPreview(Group, "icon", png.Copy());
    }

    private static SvgDoc BusyFrame(int frame)
    {
        var s = new SvgDoc(200, 200);
        Tone[] tones = [Palette.Orange, Palette.Yellow, Palette.Green, Palette.Teal, Palette.Blue, Palette.Purple, Palette.Pink, Palette.Orange];
        for (var i = 0; i < 8; i++)
        {
            // Counts how many frames ago bead i was in the lead. Adding 8 keeps the remainder from
            // going negative: frame 2 and bead 5 give 5, so its radius is 19 - 8 = 11. The leading
            // bead has radius 19 and the oldest 7.8.
            var age = (frame - i + 8) % 8;
            var r = 19 - age * 1.6;
            var (x, y) = Shapes.Polar(100, 100, 66, -90 + i * 45);
            var lift = age == 0 ? -6 : 0;
            s.Circle(x, y + lift, r, Paint.Inked(tones[i].Base, 5));
            s.Circle(x - r * 0.3, y + lift - r * 0.35, r * 0.28, Paint.Solid(tones[i].Light));
        }

        // One full beat over the eight frames, from 1.12 at frame 2 to 0.88 at frame 6. The star
        // turns 9 degrees a frame, 72 in all, the angle after which a five-pointed star looks the
        // same.
        var pulse = 1 + 0.12 * Math.Sin(frame / 8.0 * Math.PI * 2);
        s.At(100, 102, frame * 9, pulse, g =>
        {
            g.Path(Shapes.Star(0, 0, 30, 14), Paint.Inked(Palette.Yellow.Base, 5));
            g.Circle(-7, -6, 4, Paint.Solid(Palette.Yellow.Light));
        });
        return s;
    }

    public static SvgDoc Icon()
    {
        var s = new SvgDoc(256, 256);
        s.Rect(Bodies.Half + 4, Bodies.Half + 4, 248 - Palette.Line, 248 - Palette.Line, 56, Paint.Inked(Palette.Orange.Shade));
        // The face is 10 units shorter than the space inside the border, so a strip of the darker
        // orange shows below it as a lip.
        s.Rect(4 + Palette.Line, 4 + Palette.Line, 248 - 2 * Palette.Line, 248 - 2 * Palette.Line - 10, 52,
            Paint.Solid(s.Linear(0, 0, 0, 256, (0, Palette.Yellow.Base, 1), (1, Palette.Orange.Base, 1))));
        Backgrounds.Sunburst(s, 128, 128, 170, 16, Palette.White, 0.22, 0);
        s.Circle(128, 128, 84, Paint.Solid(s.Radial(128, 128, 84, (0, Palette.White, 0.6), (1, Palette.White, 0))));
        Logo.Draw(s, 126, 124, 158, null, "T");
        s.Path(Shapes.Sparkle(196, 62, 24), Paint.Inked(Palette.White, 4));
        s.Path(Shapes.Sparkle(62, 196, 15), Paint.Inked(Palette.White, 4));
        return s;
    }
}
