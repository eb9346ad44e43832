/*
 * Draws a placeholder scene whose layout is worked out afresh from the element's rectangle on each
 * Draw. The background and band are plain rectangles, while the card is painted once with
 * SkiaSharp into a texture and reused until its pixel size changes. Show puts the component into
 * the host's scene, and OnDestroy releases the texture.
 */
using System.Numerics;
using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// A first screen of the program's own: a warm background, a band, and a card with the app's name, laid out
/// again whenever the screen's size changes. It stands in for the app's start-up where the app is not wired.
/// </summary>
public sealed class StartScreen : Component, IDrawable
{
    private static readonly Engine.Color Background = new(1f, 0.71f, 0.28f);
    private static readonly Engine.Color Band = new(0.36f, 0.78f, 0.71f);
    private static readonly SKColor Ink = new(0x2B, 0x2B, 0x3A);

    /// <summary>
    /// Owned by this component: CardOfSize replaces it and OnDestroy disposes it. Null until the
    /// first card is drawn.
    /// </summary>
    private Texture2D? _card;

    /// <summary>Shows the start screen as the only root of the host's scene.</summary>
    public static void Show(EngineHost host)
    {
        var root = new Element("StartScreen");
        root.AddComponent<StartScreen>();
        host.Scene.Add(root);
    }

    public void Draw(DrawContext context)
    {
        var screen = RectTransform.WorldRect;
        context.List.ClearColor = Background;
        context.List.Solid(screen, Background);
        context.List.Solid(new Rect(screen.X, screen.Y, screen.Width, MathF.Round(screen.Height * 0.2f)), Band);

        // Whole pixels, so the texture is drawn at its own size without scaling. A screen 540 wide
        // gives a card of 432 by 194.
        var cardWidth = (int)MathF.Round(screen.Width * 0.8f);
        var cardHeight = (int)MathF.Round(cardWidth * 0.45f);
        // A tiny or empty screen gets no card, which also keeps zero sizes away from the bitmap.
        if (cardWidth < 8 || cardHeight < 8) return;
        var card = CardOfSize(cardWidth, cardHeight);
        var x = MathF.Round(screen.X + (screen.Width - cardWidth) / 2);
        var y = MathF.Round(screen.Y + screen.Height * 0.55f);
        context.List.Quad(card, new Rect(x, y, cardWidth, cardHeight), Engine.Color.White);
    }

    protected override void OnDestroy()
    {
        _card?.Dispose();
        _card = null;
    }

    private Texture2D CardOfSize(int width, int height)
    {
        // A texture that was released elsewhere counts as missing, even at the right size, and is
        // painted again.
        if (_card is { IsReleased: false } c && c.Width == width && c.Height == height) return c;
        _card?.Dispose();
        _card = new Texture2D(DrawCard(width, height)) { Name = "start-card" };
        return _card;
    }

    private static SKBitmap DrawCard(int width, int height)
    {
        // Not disposed here, because the bitmap is the return value and goes on to the new
        // Texture2D.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var stroke = MathF.Max(2, width / 90f);
        // A stroke is centred on its path, so the inset keeps the outline's outer half inside the
        // bitmap.
        var box = new SKRect(stroke, stroke, width - stroke, height - stroke);
        var radius = height * 0.2f;
        using (var fill = new SKPaint { Color = SKColors.White, IsAntialias = true })
            canvas.DrawRoundRect(box, radius, radius, fill);
        using (var outline = new SKPaint { Color = Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke })
            canvas.DrawRoundRect(box, radius, radius, outline);

        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, height * 0.3f);
        var textWidth = font.MeasureText("Tamblewick");
        // Text width grows in step with font size, so one scaling is enough: at width 432 the
        // limit is 367.2, and text measuring 400 shrinks by a factor of 0.918.
        if (textWidth > width * 0.85f) font.Size *= width * 0.85f / textWidth;
        using (var text = new SKPaint { Color = Ink, IsAntialias = true })
            canvas.DrawText("Tamblewick", width / 2f, height * 0.52f, SKTextAlign.Center, font, text);

        SKColor[] dots = [new(0xE8, 0x4A, 0x5F), new(0x4A, 0x90, 0xE2), new(0x7E, 0xD3, 0x21)];
        var dotRadius = height * 0.07f;
        for (var i = 0; i < dots.Length; i++)
        {
            using var paint = new SKPaint { Color = dots[i], IsAntialias = true };
            // i - 1 runs over -1, 0 and 1, which centres the row. Centres lie three radii apart,
            // leaving a gap of one radius between dots.
            canvas.DrawCircle(width / 2f + (i - 1) * dotRadius * 3f, height * 0.75f, dotRadius, paint);
        }
        return bitmap;
    }
}
