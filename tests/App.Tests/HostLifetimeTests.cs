using Tamblewick.App.Tests.Editor;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>Pictures are native memory: what a screen or a host made must be freed when it goes, not left to finalisers.</summary>
public class HostLifetimeTests
{
    [Fact]
    public void A_host_that_went_away_leaves_none_of_its_pictures_behind_and_the_breathing_avatar_keeps_few_raster_sizes()
    {
        var mark = LivePictures.Mark();
        using (var e = new EditorHost(new System.Numerics.Vector2(540, 960), render: true))
        {
            // Rows prepared on workers, parts tapped, the avatar breathing for a while, the editor left and opened again.
            e.TapInRow(EditorHost.Layers, "HAIR");
            e.TapInRow(EditorHost.Assets, "prebundled_1");
            e.WaitOutTapBlock();
            e.TapInRow(EditorHost.Layers, "EYE");
            e.Test.Advance(4f);
            var display = e.Test.Host.Scene.FindObjectOfType<AvatarDisplay>(false)!;
            var vectors = display.Element.GetComponentsInChildren<Image>(includeInactive: true)
                .Select(i => i.Sprite?.Vector).OfType<SvgPicture>().ToList();
            Assert.NotEmpty(vectors);
            Assert.All(vectors, v => Assert.InRange(v.CachedSizeCount, 0, SvgPicture.MaxCachedSizes));

            AppController.ShowLandingPage();
            e.Test.RunFrames(5);
            Assert.Empty(e.Test.Host.Scene.FindObjectsOfType<AvatarDisplay>(true));
            e.Test.Tap("ButtonCreateAvatar");
            e.TapInRow(EditorHost.Layers, "MOUTH"); // leaves while the row's pictures are still being prepared
        }

        // Loads still running on workers free their pictures when they finish.
        IReadOnlyList<string> left = LivePictures.Since(mark);
        for (var i = 0; i < 200 && left.Count > 0; i++)
        {
            Thread.Sleep(10);
            left = LivePictures.Since(mark);
        }
        Assert.Empty(left);
    }
}
