using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class RealArtAvatarTests
{
    [Fact]
    public void The_default_avatar_with_the_shipped_art_draws_a_skin_tinted_figure()
    {
        using var app = new AppHost(new TestHostOptions { Renderer = () => new SoftwareRenderer() }, boot: false);
        var (element, display) = PlaceAvatar();

        display.RenderAvatar(new AvatarStructure());
        app.Test.RunFrames(1);

        var skin = display.GetLayerImage(AVATAR_LAYER.SKIN)!;
        Assert.Equal(Color.FromBytes(0xFB, 0xDF, 0xD0), skin.Base.Color);
        Assert.True(display.GetLayerImage(AVATAR_LAYER.EYE)!.Base.Enabled);
        Assert.True(display.GetLayerImage(AVATAR_LAYER.MOUTH)!.Base.Enabled);

        // Somewhere on the figure the body shows in the skin colour (the untinted body is light grey or white).
        var renderer = (SoftwareRenderer)app.Test.Host.Renderer!;
        var rect = element.RectTransform.WorldRect;
        var skinLike = 0;
        for (var x = (int)rect.X; x < rect.XMax; x += 10)
            for (var y = (int)rect.Y; y < rect.YMax; y += 10)
            {
                var p = renderer.Frame!.GetPixel(x, renderer.Height - 1 - y);
                if (Math.Abs(p.Red - 0xFB) < 12 && Math.Abs(p.Green - 0xDF) < 12 && Math.Abs(p.Blue - 0xD0) < 12) skinLike++;
            }
        Assert.True(skinLike > 100, $"only {skinLike} skin-coloured samples");
        Assert.DoesNotContain(app.Test.Log, l => l.Contains("does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void The_body_outline_keeps_its_ink_on_the_darkest_skin()
    {
        using var app = new AppHost(new TestHostOptions { Renderer = () => new SoftwareRenderer() }, boot: false);
        var (element, display) = PlaceAvatar();
        var avatar = new AvatarStructure();
        avatar.SetLayerColour(AVATAR_LAYER.SKIN, Color.FromBytes(0x38, 0x14, 0x00));

        display.RenderAvatar(avatar);
        app.Test.RunFrames(1);

        var skin = display.GetLayerImage(AVATAR_LAYER.SKIN)!;
        Assert.True(skin.Top.Enabled);
        Assert.Equal(Color.White, skin.Top.Color);
        // The top of the head's outline (y 258 on the part canvas, 6 px wide) is the ink #2B2B3A, not a tinted black.
        var renderer = (SoftwareRenderer)app.Test.Host.Renderer!;
        var rect = element.RectTransform.WorldRect;
        var p = renderer.Frame!.GetPixel((int)(rect.X + 400), renderer.Height - 1 - (int)(rect.YMax - 258));
        Assert.True(Math.Abs(p.Red - 0x2B) < 14 && Math.Abs(p.Green - 0x2B) < 14 && Math.Abs(p.Blue - 0x3A) < 14, $"outline pixel {p}");
    }

    [Fact]
    public void The_avatar_blinks_sways_and_hops_but_a_still_shows_it_standing_with_open_eyes()
    {
        using var app = new AppHost(new TestHostOptions(), boot: false);
        var (element, display) = PlaceAvatar();
        var motion = element.AddComponent<AvatarMotion>();
        var avatar = new AvatarStructure();
        display.RenderAvatar(avatar);
        app.Test.RunFrames(2);
        var pose = display.Figure;

        // Within a few seconds the lids close and open again, and the figure leans at some point.
        var blinked = false;
        var leaned = false;
        for (var i = 0; i < 60 * 6; i++)
        {
            app.Test.RunFrames(1);
            blinked |= display.Lids!.Value.Skin.Enabled;
            leaned |= MathF.Abs(display.Figure.Degrees) > 0.5f;
        }
        Assert.True(blinked && leaned);
        app.Test.RunUntil(() => !display.Lids!.Value.Skin.Enabled, 1);

        // Putting a colour on makes it hop off the floor and land again.
        avatar.SetLayerColour(AVATAR_LAYER.SKIN, Color.FromBytes(0x85, 0x49, 0x24));
        display.RenderAvatar(avatar);
        app.Test.Advance(0.15f);
        Assert.True(pose.Offset.Y > 15, $"lift {pose.Offset.Y}");

        motion.Still = true;
        app.Test.Advance(3f);
        Assert.Equal(Vector2.Zero, pose.Offset);
        Assert.Equal(Vector2.One, pose.Scale);
        Assert.Equal(0f, pose.Degrees);
        Assert.False(display.Lids!.Value.Skin.Enabled);
    }

    [Fact]
    public void Left_alone_the_avatar_settles_standing_without_new_rasters_and_a_key_wakes_it()
    {
        using var app = new AppHost(new TestHostOptions { Renderer = () => new SoftwareRenderer() }, boot: false);
        var (element, display) = PlaceAvatar();
        var motion = element.AddComponent<AvatarMotion>();
        display.RenderAvatar(new AvatarStructure());
        var host = app.Test.Host;
        var skin = display.GetLayerImage(AVATAR_LAYER.SKIN)!.Base;
        var picture = (SvgPicture)skin.Sprite!.Vector!;
        void Tick(float seconds)
        {
            for (var t = 0f; t < seconds; t += app.Test.FrameTime) host.Tick(app.Test.FrameTime);
        }

        // Breathing and swaying stretch the standing raster: no other size is ever made.
        var leaned = false;
        for (var t = 0f; t < 4; t += app.Test.FrameTime)
        {
            host.Tick(app.Test.FrameTime);
            leaned |= MathF.Abs(display.Figure.Degrees) > 0.5f;
        }
        Assert.True(leaned && !motion.Settled);
        Assert.Equal(1, picture.CachedSizeCount);

        Tick(motion.LivelySeconds + motion.SettleSeconds);
        Assert.True(motion.Settled);
        Assert.Equal(Vector2.One, display.Figure.Scale);
        Assert.Equal(0f, display.Figure.Degrees);
        Assert.False(display.Lids!.Value.Skin.Enabled);
        var built = host.Schedule.FramesBuilt;
        Tick(20);
        Assert.Equal(built, host.Schedule.FramesBuilt);

        // A key press brings it back: it eases into the sway again and asks for frames of its own.
        app.Test.Input.Key(Key.Space);
        Tick(1.5f);
        Assert.False(motion.Settled);
        Assert.True(host.Schedule.FramesBuilt > built + 30, $"{host.Schedule.FramesBuilt - built} frames");
    }

    /// <summary>An 800 × 1000 avatar display on a screen of its own, in the current host.</summary>
    private static (Element Element, AvatarDisplay Display) PlaceAvatar() => AvatarOnScreen.Place(new Vector2(800, 1000));
}
