using SkiaSharp;

namespace Tamblewick.Engine.Tests.Pictures;

public sealed class SparePixelsTests
{
    [Fact]
    public void A_replaced_bitmaps_memory_is_used_again_only_once_no_bitmap_shares_it()
    {
        using var spare = new SparePixels();
        var info = new SKImageInfo(64, 32, SKColorType.Bgra8888, SKAlphaType.Premul);
        var first = spare.Bitmap(info);
        var address = first.GetPixels();
        // A painting on a worker still reads these pixels through its own bitmap.
        var share = new SKBitmap();
        Assert.True(first.ExtractSubset(share, new SKRectI(0, 0, 64, 32)));
        spare.Replace(first);
        using var second = spare.Bitmap(info);
        Assert.NotEqual(address, second.GetPixels());

        // The last share goes while another picture replaces this one.
        spare.Replace(share);
        var third = spare.Bitmap(info);
        Assert.Equal(address, third.GetPixels());
        // Memory let go otherwise (pixels left to the GPU) is not kept.
        third.Dispose();
        Assert.False(spare.HasSpare);
        // Another size does not fit the spare.
        using var other = spare.Bitmap(new SKImageInfo(32, 32, SKColorType.Bgra8888, SKAlphaType.Premul));
        Assert.Equal((32, 32), (other.Width, other.Height));
    }
}
