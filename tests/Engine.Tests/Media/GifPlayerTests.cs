using System.Numerics;
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Media;

public class GifPlayerTests
{
    [Fact]
    public void A_player_animates_on_the_frame_durations_and_stops_and_resumes_by_name()
    {
        using var host = new TestHost(new TestHostOptions { ScreenSize = new Vector2(100, 100), FrameTime = 0.05f });
        var loaded = new List<float>();
        var (player, image) = PlayUntilLoaded(host, loaded.Add,
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Red, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Blue, 30, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Green, 10, 1));
        Assert.Equal([0f, 1f], loaded);
        Assert.Equal([0.1f, 0.3f, 0.1f], player.Durations.Select(d => MathF.Round(d, 2)));
        // Frames are decoded as they are due, into the one picture the image shows.
        Color Shown(Color expected)
        {
            var pixel = image.Sprite!.Texture!.GetPixel(1, 1);
            for (var i = 0; i < 200 && pixel != expected; i++)
            {
                Thread.Sleep(5);
                host.Host.Step(0);
                pixel = image.Sprite!.Texture!.GetPixel(1, 1);
            }
            return pixel;
        }
        Assert.Equal(Color.Red, Shown(Color.Red));

        host.Advance(0.1f);
        Assert.Equal(1, player.CurrentFrame);
        Assert.Equal(Color.Blue, Shown(Color.Blue));

        GifPlayer.StopPlayer("AAA");
        host.Advance(1f);
        Assert.Equal(1, player.CurrentFrame);
        Assert.Equal(Color.Blue, Shown(Color.Blue));

        GifPlayer.ResumePlayer("AAA");
        host.Advance(0.3f); // the rest of the 0.3 s frame it stopped on
        Assert.Equal(2, player.CurrentFrame);
        Assert.Equal(Color.Green, Shown(Color.Green));
        // Looping: back to the first frame after the last.
        host.Advance(0.1f);
        Assert.Equal(Color.Red, Shown(Color.Red));
    }
    [Fact]
    public void A_player_keeps_the_clock_when_the_loop_builds_only_the_frames_it_asks_for()
    {
        using var host = new TestHost(new TestHostOptions { ScreenSize = new Vector2(100, 100), FrameTime = 1f / 60 });
        var (player, _) = PlayUntilLoaded(host, null,
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Red, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Blue, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Green, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Red, 10, 1),
            new TinyGif.Frame(0, 0, 4, 4, TinyGif.Blue, 10, 1));
        Assert.True(player.IsLoaded);

        // A window's loop turns every 60th of a second and builds a frame only when one is due.
        host.RunFrames(1);
        var start = player.CurrentFrame;
        for (var turn = 0; turn < 24; turn++) host.Host.Tick(1f / 60); // 0.4 s
        Assert.Equal((start + 4) % 5, player.CurrentFrame);
    }

    /// <summary>Plays a 4x4 GIF of these frames into an image on a new canvas and runs frames until it is open (5 s at most).</summary>
    private static (GifPlayback Player, Image Image) PlayUntilLoaded(TestHost host, Action<float>? onLoad, params TinyGif.Frame[] frames)
    {
        var path = Path.Combine(host.DataFolder, "anim.gif");
        File.WriteAllBytes(path, TinyGif.Write(4, 4, frames));
        var root = new Element("Root");
        root.AddComponent<Canvas>();
        var image = root.AddComponent<Image>();
        host.Host.Scene.Add(root, null);
        var player = GifPlayer.PlayGif(path, image, "AAA", onLoad, false);
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!player.IsLoaded && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(1); }
        return (player, image);
    }
}
