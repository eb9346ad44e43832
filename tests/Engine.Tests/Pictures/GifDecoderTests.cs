namespace Tamblewick.Engine.Tests.Pictures;

public sealed class GifDecoderTests : IDisposable
{
    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A red 4×4 frame, then a blue 2×2 patch in the top-left corner; the first frame's disposal decides the rest.</summary>
    private static byte[] TwoFrames(int firstDisposal) => TinyGif.Write(4, 4,
        new TinyGif.Frame(0, 0, 4, 4, TinyGif.Red, 20, firstDisposal),
        new TinyGif.Frame(0, 0, 2, 2, TinyGif.Blue, 50, 1));

    [Theory]
    [InlineData(1, 1f)] // keep: the red frame shows around the patch
    [InlineData(2, 0f)] // restore to background: transparent around the patch
    public void FramesAreCompositedWithTheirDisposalAndKeepTheirDurations(int firstDisposal, float redAround)
    {
        var frames = GifDecoder.Decode(TwoFrames(firstDisposal));

        Assert.Equal(2, frames.Count);
        Assert.Equal(0.2f, frames[0].DurationSeconds, 3);
        Assert.Equal(0.5f, frames[1].DurationSeconds, 3);
        PictureTestHost.AssertColor(Color.Red, frames[0].Texture.GetPixel(3, 0));
        var second = frames[1].Texture;
        Assert.Equal((4, 4), (second.Width, second.Height));
        PictureTestHost.AssertColor(Color.Blue, second.GetPixel(0, 3)); // top left, y up
        Assert.Equal(redAround, second.GetPixel(3, 0).R, 2);
        Assert.Equal(redAround, second.GetPixel(3, 0).A, 2);
    }

    [Fact]
    public void TheCodecGivesTheFirstFrameOfAGifAndVeryShortDelaysBecomeATenthOfASecond()
    {
        var bytes = TinyGif.Write(4, 4,
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Green, 0, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Black, 1, 1));

        var first = PictureCodec.Decode(bytes)!;
        var frames = GifDecoder.Decode(bytes);

        PictureTestHost.AssertColor(Color.Green, first.GetPixel(1, 1));
        Assert.All(frames, f => Assert.Equal(GifDecoder.ShortFrameSeconds, f.DurationSeconds));
    }
}
