/*
 * Checks how the picture cache counts holders and when it frees what it holds. RetainSprite and
 * Adopt add a holder to a key and Release takes one away, but nothing is freed until ReleaseUnused
 * runs, which returns how many entries it dropped. The tests also follow released textures as far
 * as the renderer, which lets go of its own copies when the host steps.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Pictures;

public sealed class PictureCacheTests : IDisposable
{
    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APictureIsLoadedOnceAndFreedOnlyWhenNoHolderIsLeft()
    {
        var cache = new PictureCache();
        var loads = 0;
        Sprite Load() { loads++; return Sprite.Create(PictureTestHost.Solid(4, 4, Color.Red)); }

        var a = cache.RetainSprite("UI/button", Load)!;
        var b = cache.RetainSprite("UI/button", Load)!;
        Assert.Same(a, b);
        Assert.Equal(1, loads);

        cache.Release("UI/button");
        // One of the two holders is left, so nothing may be freed yet.
        Assert.Equal(0, cache.ReleaseUnused());
        Assert.False(a.Texture!.IsReleased);

        cache.Release("UI/button");
        Assert.Equal(1, cache.ReleaseUnused());
        Assert.True(a.Texture.IsReleased);
        Assert.False(cache.Contains("UI/button"));
    }

    [Fact]
    public void FailedLoadsAreNotCachedAndAdoptingADuplicateFreesIt()
    {
        var cache = new PictureCache();
        Assert.Null(cache.RetainTexture("missing", () => null));
        Assert.Equal(0, cache.Count);

        var first = cache.Adopt("p", Sprite.Create(PictureTestHost.Solid(2, 2, Color.Red)));
        var duplicate = Sprite.Create(PictureTestHost.Solid(2, 2, Color.Red));
        Assert.Same(first, cache.Adopt("p", duplicate));
        Assert.True(duplicate.Texture!.IsReleased);
        // Adopting a duplicate frees the newcomer but still counts as a holder, so this key now
        // needs two releases.
        Assert.Equal(2, cache.HolderCount("p"));
    }

    [Fact]
    public void FiveHundredLoadsAndReleasesDoNotPileUpTexturesInTheCacheOrTheRenderer()
    {
        var cache = new PictureCache();
        var renderer = new SoftwareRenderer();
        _host.Host.Renderer = renderer;
        _host.Host.ScreenSize = new Vector2(32, 40);
        var list = new DrawList();
        var shown = new List<Texture2D>();
        string? previous = null;
        for (var i = 0; i < 500; i++)
        {
            var key = $"layer/{i}";
            var sprite = cache.RetainSprite(key, () => Sprite.Create(PictureTestHost.Solid(64, 80, Color.White)))!;
            shown.Add(sprite.Texture!);
            // The new picture is retained before the old one is released, as when a shown layer is
            // swapped. At most two are held at a time, and one after each pass.
            if (previous is not null) cache.Release(previous);
            previous = key;
            cache.ReleaseUnused();

            list.Clear();
            // Drawing makes the renderer build an image for the texture, without which its cache
            // count below would prove nothing.
            list.Quad(sprite.Texture!, new Rect(0, 0, 32, 40), Color.White);
            renderer.Render(list, 32, 40);
            _host.Host.Step(1 / 60f); // hands the released textures to the renderer
        }

        Assert.Equal(1, cache.Count);
        Assert.All(shown.Take(499), t => Assert.True(t.IsReleased));
        Assert.False(shown[^1].IsReleased);
        Assert.True(renderer.CachedImageCount <= 1, $"renderer holds {renderer.CachedImageCount} images");
    }

    [Fact]
    public void VectorSpritesAreDisposedWhenUnused()
    {
        var cache = new PictureCache();
        var svg = SvgPicture.FromText("<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4'/></svg>")!;
        var sprite = cache.RetainSprite("art", () => new Sprite(svg, new Vector2(0.5f, 0.5f)))!;
        var raster = sprite.TextureFor(8, 8);

        // The key holds a vector sprite, which has no texture, so the answer is null without a
        // load. It adds no holder either: the single release below is enough to free the sprite.
        Assert.Null(cache.RetainTexture("art", () => throw new InvalidOperationException("must not load")));
        cache.Release("art");
        cache.ReleaseUnused();

        Assert.True(svg.IsDisposed);
        Assert.True(raster.IsReleased);
    }
}
