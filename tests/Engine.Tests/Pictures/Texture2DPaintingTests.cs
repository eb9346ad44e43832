/*
 * Checks that a picture's pixels are not freed, replaced or handed on while a task registered
 * through PaintedBy is still running. The first test uses a sleeping task as the painting and asks
 * whether it has ended once the call returns. The second runs a real SoftwareRenderer painting and
 * asks whether the memory reaches SparePixels.
 */
using SkiaSharp;

namespace Tamblewick.Engine.Tests.Pictures;

/// <summary>A picture whose pixels a worker still paints when it is freed or given other pixels.</summary>
public sealed class Texture2DPaintingTests
{
    public static TheoryData<string> LettingGo => ["dispose", "resize", "load", "leave with the GPU"];

    [Theory]
    [MemberData(nameof(LettingGo))]
    public void Pixels_are_let_go_or_replaced_only_once_the_painting_on_a_worker_has_ended(string how)
    {
        var picture = PictureTestHost.Solid(4, 4, Color.Red);
        var png = PictureTestHost.Encode(2, 2, SKColors.Blue, SKEncodedImageFormat.Png);
        // Sleeps long enough to be still running when the call below is made, so a call that
        // didn't wait would return before it completes.
        var painting = Task.Run(() => Thread.Sleep(100));
        picture.PaintedBy(painting);

        switch (how)
        {
            case "dispose": picture.Dispose(); break;
            case "resize": picture.Resize(8, 8); break;
            case "load": Assert.True(picture.LoadImage(png)); break;
            default: Assert.True(picture.LeavePixelsWith(() => null)); break;
        }

        Assert.True(painting.IsCompleted);
        picture.Dispose();
    }

    [Fact]
    public void A_picture_replaced_while_a_worker_paints_it_leaves_its_memory_for_the_next_one()
    {
        using var spare = new SparePixels();
        using var renderer = new SoftwareRenderer { SharesPixels = true };
        var picture = Texture2D.ForPainting(16, 16, SKColorType.Bgra8888, "figure", spare);
        var list = new DrawList { ClearColor = Color.Clear };
        list.Solid(new Rect(0, 0, 16, 16), Color.Green);
        // The painting holds its own share of the pixels it writes, as a group's first painting does.
        var painting = renderer.PrepareInto(picture, list, new RectInt(0, 0, 16, 16));
        picture.PaintedBy(Task.Run(() =>
        {
            Thread.Sleep(100);
            painting.Draw();
        }));

        spare.Replace(picture);

        // Memory is kept only when no other bitmap shares it, so this needs Replace to have waited
        // for Draw.
        Assert.True(spare.HasSpare);
    }
}
