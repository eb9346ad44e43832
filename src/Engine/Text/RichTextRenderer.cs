/*
 * Paints the lines and runs of a finished RichTextLayout onto a canvas over the texture's bitmap,
 * taking positions from the layout and doing no measuring or wrapping itself.
 */
using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>Draws laid-out rich text into a new texture in its own colours, links underlined; the caller owns it.</summary>
public static class RichTextRenderer
{
    public static Texture2D Rasterise(RichTextLayout layout, in RichTextStyle style, int width, int height)
    {
        // A zero or negative width or height becomes 1, so an empty box still gives a texture.
        var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { Name = "richtext" };
        using (var fonts = new RichTextLayout.FontSet(style.Font, layout.FontSize))
        using (var canvas = new SKCanvas(texture.Bitmap))
        using (var text = new SKPaint { IsAntialias = true, Color = SoftwareRenderer.ToSkColor(style.Color) })
        using (var link = new SKPaint { IsAntialias = true, Color = SoftwareRenderer.ToSkColor(style.LinkColor) })
        {
            canvas.Clear(SKColors.Transparent);
            // Six percent of the font size, but at least 1: size 50 gives 3, while size 10 would
            // give 0.6 and gets 1.
            var underline = MathF.Max(1, layout.FontSize * 0.06f);
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                // Measured down from the texture's top: with Ascent 18 and LineStep 24, the third
                // line (i = 2) sits at 66.
                var baseline = layout.Ascent + i * layout.LineStep;
                foreach (var run in line.Runs)
                {
                    var paint = run.Link is null ? text : link;
                    var x = line.Left + run.X;
                    canvas.DrawText(run.Text, x, baseline, SKTextAlign.Left, fonts.FontFor(run.Typeface, run.FakeBold, run.FakeItalic), paint);
                    // The bar starts a tenth of the font size below the baseline, 2 pixels at size
                    // 20.
                    if (run.Link is not null)
                        canvas.DrawRect(x, baseline + layout.FontSize * 0.1f, run.Width, underline, paint);
                }
            }
        }
        // Comes after the using block, so the canvas is disposed and its drawing finished first.
        texture.Apply();
        return texture;
    }
}
