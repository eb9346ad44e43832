using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Media;

/// <summary>A clip streamed from the packaged data folder plays on the clock, composited frame by frame.</summary>
public sealed class ClipPlayerTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "tw-clip-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost _test;

    public ClipPlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(_assets, "Resources"));
        // Red for 0.1 s, then a blue corner over it for 0.2 s, then green for 0.1 s.
        File.WriteAllBytes(Path.Combine(_assets, "StreamingAssets", "clip.gif"), TinyGif.Write(4, 4,
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Red, 10, 1),
            new TinyGif.Frame(0, 0, 2, 2, TinyGif.Blue, 20, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Green, 10, 1)));
        _test = new TestHost(new TestHostOptions { AssetsFolder = _assets });
    }

    public void Dispose()
    {
        // The host goes first, as it works on the folder deleted next.
        _test.Dispose();
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }

    private (ClipPlayer Player, RawImage Image) Start(bool loop, string clip = "clip.gif", System.Numerics.Vector2? size = null)
    {
        var e = new Element("Clip");
        var root = e;
        if (size is { } s)
        {
            // Drawn at that size on a screen.
            root = new Element("Screen");
            e.SetParent(root);
            e.RectTransform.SizeDelta = s;
        }
        var image = e.AddComponent<RawImage>();
        var player = e.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Loop = loop;
        player.PlayOnAwake = false;
        _test.Host.Scene.Add(root);
        player.Play();
        return (player, image);
    }

    /// <summary>Frames of no length let the decoder's frames arrive without moving the clock.</summary>
    private Color Shown(RawImage image, Color expected)
    {
        // Pixel 3,3 lies outside the 2 by 2 blue corner, so it stays red through the second frame.
        var pixel = image.Texture!.GetPixel(3, 3);
        // Gives up after 200 tries of at least 5 ms and returns the last colour seen, so that the
        // caller's assertion shows it.
        for (var i = 0; i < 200 && pixel != expected; i++)
        {
            Thread.Sleep(5);
            _test.Host.Step(0);
            pixel = image.Texture!.GetPixel(3, 3);
        }
        return pixel;
    }

    [Fact]
    public void Frames_follow_the_clock_with_disposal_applied_and_the_end_is_raised_once()
    {
        var (player, image) = Start(loop: false);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        // The length is the sum of the frame times: 0.1 + 0.2 + 0.1 s.
        Assert.Equal((3, 0.4f), (player.FrameCount, player.Length));

        Assert.Equal(Color.Red, Shown(image, Color.Red));
        // 0.15 s falls in the second frame, which lasts from 0.1 to 0.3 s.
        _test.Host.Step(0.15f);
        Assert.Equal(Color.Red, Shown(image, Color.Red)); // the blue corner leaves the far pixel red
        // The blue patch sits at the top left of the GIF, and GetPixel finds it at y 3 of 4 rows,
        // so y counts from the bottom.
        Assert.Equal(Color.Blue, image.Texture!.GetPixel(0, 3));
        // The clock is now at 0.35 s, inside the green frame; the next step to 0.45 s passes the
        // end at 0.4 s.
        _test.Host.Step(0.2f);
        Assert.Equal(Color.Green, Shown(image, Color.Green));
        _test.Host.Step(0.1f);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        _test.RunFrames(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_clip_drawn_smaller_than_it_is_stored_is_decoded_at_the_drawn_size_and_follows_its_target_up_to_its_own()
    {
        // Red, then a blue quarter at the top left over it.
        File.WriteAllBytes(Path.Combine(_assets, "StreamingAssets", "big.gif"), TinyGif.Write(8, 8,
            new TinyGif.Frame(0, 0, 8, 8, TinyGif.Red, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Blue, 10, 1)));
        var (player, image) = Start(loop: true, clip: "big.gif", size: new System.Numerics.Vector2(4, 4));

        Until(() => image.Texture!.Width == 4);
        Assert.Equal((4, 4), (image.Texture!.Width, image.Texture.Height));
        _test.Host.Step(0.1f);
        Until(() => image.Texture!.GetPixel(0, 3) == Color.Blue);
        Assert.Equal(Color.Blue, image.Texture!.GetPixel(1, 2)); // the quarter, composited over the first frame
        Assert.Equal(Color.Red, image.Texture.GetPixel(3, 0));

        // A larger window: the clip follows, but never beyond its own pixels.
        image.RectTransform.SizeDelta = new System.Numerics.Vector2(20, 20);
        Until(() => image.Texture!.Width == 8, step: 0.1f);
        Assert.Equal((8, 8), (image.Texture!.Width, image.Texture.Height));
        Assert.Equal(Color.Red, image.Texture.GetPixel(7, 0));
        Assert.True(player.IsPlaying);
    }

    /// <summary>Frames until the condition holds (the decoder works on its own thread); of no length by default.</summary>
    private void Until(Func<bool> condition, float step = 0)
    {
        for (var i = 0; i < 400 && !condition(); i++)
        {
            Thread.Sleep(5);
            _test.Host.Step(step);
        }
    }

    [Fact]
    public void A_looping_clip_starts_over_and_a_missing_clip_ends_at_once()
    {
        var (player, image) = Start(loop: true);
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        Assert.Equal(Color.Red, Shown(image, Color.Red));
        foreach (var toGreen in new[] { 0.35f, 0.3f }) // green at 0.35 s and 0.75 s, red again at 0.45 s and 0.85 s
        {
            _test.Host.Step(toGreen);
            Assert.Equal(Color.Green, Shown(image, Color.Green));
            _test.Host.Step(0.1f);
            Assert.Equal(Color.Red, Shown(image, Color.Red));
        }
        // The clock reached 0.85 s, passing the ends at 0.4 s and 0.8 s.
        Assert.Equal(2, loops);

        var (missing, _) = Start(loop: false, clip: "none.gif");
        var ended = false;
        // Subscribed after Play has already run, so the end of a missing clip has to be raised in
        // a later frame, not inside Play.
        missing.LoopPointReached += _ => ended = true;
        _test.RunFrames(1);
        Assert.True(ended);
        Assert.True(_test.LogContains("clip 'none.gif' is missing"));
    }
}
