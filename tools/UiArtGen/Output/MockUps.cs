/*
 * Composes three 1080 by 1920 screens and saves each as a half-size PNG. Editor, Result and
 * Overlay each open a Screen and paint it back to front at fixed pixel positions, so a later call
 * covers an earlier one. They finish through Take, which returns a separate bitmap that Save then
 * disposes. Pictures are read back from disk through the sink's ResourcePath, so every key drawn
 * here must have been written as an SVG before Write runs.
 */
using SkiaSharp;
using UiArtGen.Drawing;

namespace UiArtGen.Output;

/// <summary>
/// Lays the generated pictures out as sample screens (editor, result, overlay), so the
/// skin can be judged together at its real size. Only written to the preview folder.
/// </summary>
public static class MockUps
{
    public static void Write(AssetSink sink, string directory)
    {
        Save(directory, "mock_editor", Editor(sink));
        Save(directory, "mock_result", Result(sink));
        Save(directory, "mock_overlay", Overlay(sink));
    }

    /// <summary>
    /// Takes ownership of the screen and disposes it once the PNG is saved, so a caller must not
    /// use the bitmap afterwards.
    /// </summary>
    private static void Save(string directory, string name, SKBitmap screen)
    {
        using (screen)
        {
            // 540 by 960 is exactly half of Screen's bitmap; changing one size without the other
            // alters the scale or distorts the picture.
            using var half = screen.Resize(new SKImageInfo(540, 960), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            Raster.SavePng(half, Path.Combine(directory, name + ".png"));
        }
    }

    /// <summary>
    /// Disposing a Screen releases only its canvas. The bitmap stays alive so that Take can deal
    /// with it separately.
    /// </summary>
    private sealed class Screen(AssetSink sink) : IDisposable
    {
        public SKBitmap Bitmap { get; } = new(1080, 1920);

        private SKCanvas Canvas => _canvas ??= new SKCanvas(Bitmap);

        private SKCanvas? _canvas;

        /// <summary>
        /// Places the picture's top left corner at (x, y). The SVG is rendered afresh at the target
        /// size, with fractions of w and h cut off, rather than scaled from a shared bitmap.
        /// </summary>
        public void Draw(string key, float x, float y, float w, float h, SKColor? tint = null)
        {
            using var picture = Raster.Render(File.ReadAllText(sink.ResourcePath(key, ".svg")), (int)w, (int)h);
            using var image = SKImage.FromBitmap(picture);
            using var paint = new SKPaint();
            if (tint is { } c)
            {
                // Modulate multiplies the channels, so white takes the tint exactly and black
                // stays black: an opaque grey of 128 under a tint channel of 208 gives about 104.
                paint.ColorFilter = SKColorFilter.CreateBlendMode(c, SKBlendMode.Modulate);
            }

            Canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Linear), paint);
        }

        public void Label(string text, float cx, float cy, float size, SKColor colour)
        {
            using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), size);
            using var paint = new SKPaint { Color = colour, IsAntialias = true };
            // DrawText expects a baseline, not a middle, so the text is lowered by 0.35 of its
            // size to look centred on cy: size 48 at 1344 puts the baseline at 1360.8.
            Canvas.DrawText(text, cx, cy + size * 0.35f, SKTextAlign.Center, font, paint);
        }

        public void Dispose() => _canvas?.Dispose();
    }

    private static SKBitmap Editor(AssetSink sink)
    {
        using var s = new Screen(sink);
        s.Draw("UI/editor_background", 0, 0, 1080, 1920);
        s.Draw("UI/icon_undo", 40, 60, 140, 140);
        s.Draw("UI/icon_reset", 200, 60, 140, 140);
        s.Draw("UI/icon_done", 900, 60, 140, 140);
        s.Draw("UI/tab_category_selected", 60, 1290, 300, 120);
        s.Label("SELF", 210, 1344, 48, new SKColor(0, 0, 0));
        // Centred under the selected tab: 175 + 70 / 2 and 60 + 300 / 2 both give 210, which is
        // also the label's x.
        s.Draw("UI/tab_marker", 175, 1412, 70, 44);
        s.Draw("UI/tab_category", 390, 1290, 300, 120);
        s.Label("GEAR", 540, 1344, 48, SKColors.White);
        s.Draw("UI/tab_category", 720, 1290, 300, 120);
        s.Label("PARTY", 870, 1344, 48, SKColors.White);
        for (var i = 0; i < 5; i++)
        {
            s.Draw(i == 1 ? "UI/frame_layer_selected" : "UI/frame_layer", 50 + i * 200, 1470, 160, 160);
        }

        s.Draw("UI/panel_strip", 20, 1660, 1040, 250);
        SKColor[] skins = [new(0xF9, 0xD9, 0xC0), new(0xEE, 0xBE, 0x98), new(0xD0, 0x95, 0x6C), new(0xA8, 0x6E, 0x48), new(0x72, 0x48, 0x30)];
        for (var i = 0; i < skins.Length; i++)
        {
            var x = 70 + i * 190;
            s.Draw(i == 2 ? "UI/frame_colour_selected" : "UI/frame_colour", x, 1700, 150, 150);
            // The swatch goes over its frame with an even border: 15 + 120 + 15 fills the frame's
            // 150 pixels.
            s.Draw("UI/swatch", x + 15, 1715, 120, 120, skins[i]);
        }

        return Take(s);
    }

    private static SKBitmap Result(AssetSink sink)
    {
        using var s = new Screen(sink);
        s.Draw("UI/editor_background", 0, 0, 1080, 1920);
        s.Draw("UI/topbar", 0, 0, 1080, 190);
        s.Draw("UI/icon_home", 30, 20, 140, 140);
        s.Draw("UI/icon_back", 910, 20, 140, 140);
        s.Draw("GamePage/OutputPage/Magic", 0, 260, 1080, 1080);
        s.Draw("UI/gif_logo", 720, 1200, 340, 120);
        s.Draw("UI/view_bar", 90, 1390, 900, 180);
        string[] views = ["UI/view_still", "UI/view_animated", "UI/view_plain", "UI/icon_caption"];
        for (var i = 0; i < views.Length; i++)
        {
            var x = 150 + i * 200;
            if (i == 0)
            {
                // Drawn before the icon so that it lies behind it, reaching 15 pixels past each
                // side: 140 + 2 * 15 = 170.
                s.Draw("UI/view_selected", x - 15, 1400, 170, 170);
            }

            s.Draw(views[i], x, 1415, 140, 140);
        }

        s.Draw("UI/button_primary", 230, 1640, 620, 170);
        s.Label("Save To Pictures", 540, 1715, 56, SKColors.White);
        return Take(s);
    }

    private static SKBitmap Overlay(AssetSink sink)
    {
        using var s = new Screen(sink);
        s.Draw("UI/landing_background", 0, 0, 1080, 1920);
        // Covers the landing background only; the panel and controls come later and so keep their
        // full colours.
        s.Draw("UI/backdrop_dim", 0, 0, 1080, 1920);
        s.Draw("UI/panel", 90, 420, 900, 1100);
        s.Draw("UI/icon_close", 840, 440, 140, 140);
        s.Label("Settings", 540, 560, 72, new SKColor(0x2B, 0x2B, 0x3A));
        s.Draw("UI/toggle_on", 700, 680, 180, 100);
        s.Label("Sound", 380, 730, 56, new SKColor(0x2B, 0x2B, 0x3A));
        s.Draw("UI/checkbox_on", 200, 850, 96, 96);
        s.Label("I agree", 470, 898, 56, new SKColor(0x2B, 0x2B, 0x3A));
        s.Draw("UI/button_secondary", 240, 1030, 600, 170);
        s.Label("Terms", 540, 1105, 56, new SKColor(0x2B, 0x2B, 0x3A));
        s.Draw("UI/button_primary_pressed", 240, 1240, 600, 170);
        s.Label("Privacy", 540, 1320, 56, SKColors.White);
        s.Draw("UI/busy_3", 440, 1560, 200, 200);
        return Take(s);
    }

    /// <summary>
    /// Copies the pixels before anything is released, then disposes the canvas ahead of the bitmap
    /// it draws on. The caller's using disposes the Screen again, which does no harm.
    /// </summary>
    private static SKBitmap Take(Screen s)
    {
        var copy = s.Bitmap.Copy();
        s.Dispose();
        s.Bitmap.Dispose();
        return copy;
    }
}
