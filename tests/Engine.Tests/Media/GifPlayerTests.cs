using System.Numerics;
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Media;

public class GifPlayerTests
{
    [Fact]
    public void A_player_animates_on_the_frame_durations_and_stops_and_resumes_by_name()
    {
        using var host = new TestHost(new TestHostOptions { ScreenSize = new Vector2(100, 100), FrameTime = 0.05f });
        var path = Path.Combine(host.DataFolder, "anim.gif");
        File.WriteAllBytes(path, TinyGif.Write(4, 4,
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Red, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Blue, 30, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Green, 10, 1)));
        var root = new Element("Root");
        root.AddComponent<Canvas>();
        var image = root.AddComponent<Image>();
        host.Host.Scene.Add(root, null);
        var loaded = new List<float>();

        var player = GifPlayer.PlayGif(path, image, "AAA", loaded.Add, false);
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!player.IsLoaded && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(1); }
        Assert.Equal([0f, 1f], loaded);
        Assert.Equal([0.1f, 0.3f, 0.1f], player.Frames.Select(f => MathF.Round(f.DurationSeconds, 2)));

        var start = player.CurrentFrame;
        host.Advance(0.1f);
        Assert.NotEqual(start, player.CurrentFrame);

        GifPlayer.StopPlayer("AAA");
        var stopped = player.CurrentFrame;
        var sprite = image.Sprite;
        host.Advance(1f);
        Assert.Equal(stopped, player.CurrentFrame);
        Assert.Same(sprite, image.Sprite);

        GifPlayer.ResumePlayer("AAA");
        host.Advance(0.35f); // the rest of the 0.3 s frame it stopped on
        Assert.NotSame(sprite, image.Sprite);
    }
}
