using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Draws a few small pictures once through a draw context's clips and opacities and the software renderer, on a
/// worker: the first use of that code compiles it, much of it generic code over value types that nothing compiles
/// ahead. In a window the first software drawing is the editor's figure, in the frame that opens the editor.
/// </summary>
public static class SoftwareRendererWarmup
{
    /// <summary>Deeper than screens nest masks and groups, so the stacks grow as they do the first time.</summary>
    private const int Depth = 6;
    private const int Size = 32;

    public static void Run()
    {
        using var picture = new Texture2D(4, 4);
        using var painted = Texture2D.ForPainting(4, 4, SKImageInfo.PlatformColorType, "warm-up picture");
        using var target = Texture2D.ForPainting(Size, Size, SKImageInfo.PlatformColorType, "warm-up target");
        var context = new DrawContext(new DrawList { ClearColor = Color.Clear });
        for (var i = 0; i < Depth; i++)
        {
            context.PushAlpha(0.9f);
            context.PushClip(new Rect(i, i, Size - 2 * i, Size - 2 * i));
        }
        context.List.Quad(picture, new Rect(2, 2, 20, 20), Color.White.WithAlpha(context.Alpha), 15);
        context.List.Quad(painted, new Rect(8, 8, 20, 20), new Color(1f, 0.5f, 0.5f));
        for (var i = 0; i < Depth; i++)
        {
            context.PopClip();
            context.PopAlpha();
        }
        // As a group paints its picture, and as a frame is drawn, each in bands on several cores.
        using var group = new SoftwareRenderer { SharesPixels = true, ParallelFromPixels = 64 };
        group.RenderInto(target, context.List, new RectInt(0, 0, Size, Size));
        using var screen = new SoftwareRenderer { ParallelFromPixels = 64 };
        screen.Render(context.List, Size, Size);
    }
}
