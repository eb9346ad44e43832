/*
 * Checks the picture taken of the result screen, from the captured region through the PNG bytes to
 * the data URL, and the file names given to pictures. The capture tests each build a ResultHost,
 * ask its Display for a region or a picture and compare that with the frame or the layout. The
 * naming tests need no host, because GalleryNames works from a DateTime alone.
 */
using System.Numerics;
using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.ResultScreen;

public class SnapshotTests
{
    [Fact]
    public void A_fractional_capture_region_gives_a_truncated_opaque_PNG_with_the_pixels_of_the_frame()
    {
        using var r = new ResultHost();
        // 512.7 would round to 513, so the expected 512 tells truncation from rounding.
        r.Display.ImageStatic!.RectTransform.SizeDelta = new Vector2(512.7f, 512.2f);
        r.Test.RunFrames(1);

        var region = r.Display.CaptureRegion;
        var png = r.Display.GetScreenShotBytes();
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((512, 512), (bitmap.Width, bitmap.Height));
        Assert.Equal(SKAlphaType.Opaque, SKCodec.Create(new MemoryStream(png)).Info.AlphaType);

        using var expected = r.Renderer.ReadPixels(new RectInt((int)region.X, (int)region.Y, 512, 512));
        // The four corners reveal a shift by one pixel or a flipped picture. PNG row 0 is compared
        // with row 511 of the read-back.
        foreach (var (x, y) in new[] { (0, 0), (511, 0), (0, 511), (511, 511), (256, 200), (300, 400) })
        {
            var want = expected.GetPixel(x, 511 - y); // textures are read bottom-left based
            var got = bitmap.GetPixel(x, y);
            // Adding 0.5 before the cast rounds to the nearest byte: 0.5 * 255 = 127.5 becomes
            // 128, where a bare cast gives 127.
            Assert.Equal(((byte)(want.R * 255 + 0.5f), (byte)(want.G * 255 + 0.5f), (byte)(want.B * 255 + 0.5f)), (got.Red, got.Green, got.Blue));
        }
    }

    [Fact]
    public void The_capture_region_follows_the_canvas_scale_around_the_centred_pivot()
    {
        using var r = new ResultHost(screen: new Vector2(540, 960));
        var region = r.Display.CaptureRegion;
        var world = r.Display.ImageStatic!.RectTransform.WorldRect;
        Assert.Equal(540f, region.Width, 0.01f);
        Assert.Equal(world, region);
    }

    [Fact]
    public void The_encoded_snapshot_is_a_PNG_data_URL_without_blanks_or_line_breaks()
    {
        using var r = new ResultHost();
        string? url = null;
        // The URL arrives through the callback, so it stays null until the task has run within the
        // next frame.
        r.Display.StartTask(r.Display.GetEncodedScreenShot(u => url = u));
        r.Test.RunFrames(1);

        Assert.NotNull(url);
        Assert.StartsWith("data:image/png;base64,iVBORw0KGgo", url);
        // Convert.FromBase64String skips white space, so a wrapped URL would still decode below;
        // this check is what catches it.
        Assert.DoesNotContain(url, c => char.IsWhiteSpace(c));
        var png = Convert.FromBase64String(url!["data:image/png;base64,".Length..]);
        Assert.NotNull(SKBitmap.Decode(png));
    }

    /// <summary>
    /// Hour 0 is written as 12, hour 13 as 01, and hour 12 stays 12.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 3, 0, 30, 0, "Pic_20240303_123000.png")]
    [InlineData(2024, 3, 3, 13, 0, 0, "Pic_20240303_010000.png")]
    [InlineData(2024, 3, 3, 14, 5, 9, "Pic_20240303_020509.png")]
    [InlineData(2024, 12, 31, 12, 0, 1, "Pic_20241231_120001.png")]
    public void Gallery_names_use_the_twelve_hour_clock(int y, int mo, int d, int h, int mi, int s, string expected) =>
        Assert.Equal(expected, GalleryNames.GalleryFileName(new DateTime(y, mo, d, h, mi, s), ".png"));

    [Fact]
    public void The_local_snapshot_name_carries_the_ticks()
    {
        var t = new DateTime(2024, 3, 3, 14, 5, 9);
        Assert.Equal("zub_" + t.Ticks + ".png", GalleryNames.SnapshotFileName(t));
    }
}
