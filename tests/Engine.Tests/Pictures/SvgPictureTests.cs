namespace Tamblewick.Engine.Tests.Pictures;

public sealed class SvgPictureTests : IDisposable
{
    private const string HalfRedHalfBlue =
        "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 20 10'>" +
        "<rect x='0' y='0' width='10' height='10' fill='#FF0000'/><rect x='10' y='0' width='10' height='10' fill='#0000FF'/></svg>";

    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RasterisesAtTheAskedSizeStretchingTheViewBox()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue, "halves")!;

        var texture = svg.Rasterise(64, 32);

        Assert.Equal((20f, 10f), (svg.Width, svg.Height));
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        PictureTestHost.AssertColor(Color.Red, texture.GetPixel(10, 16));
        PictureTestHost.AssertColor(Color.Blue, texture.GetPixel(54, 16));
    }

    [Fact]
    public void SizesAreBucketedAndOnlyAFewAreKept()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;

        var first = svg.Rasterise(100, 50);
        Assert.Equal((104, 56), (first.Width, first.Height));
        Assert.Same(first, svg.Rasterise(101, 55)); // same bucket: no new raster

        var sizes = new[] { 200, 300, 400 };
        var later = new List<Texture2D>();
        foreach (var s in sizes)
        {
            _host.Host.Step(1 / 60f); // each size in a frame of its own
            later.Add(svg.Rasterise(s, s / 2));
        }

        Assert.Equal(SvgPicture.MaxCachedSizes, svg.CachedSizeCount);
        Assert.True(first.IsReleased);
        Assert.All(later, t => Assert.False(t.IsReleased));
    }

    [Fact]
    public void RastersHandedOutInTheSameFrameAreNotReleased()
    {
        using var svg = SvgPicture.FromText(HalfRedHalfBlue)!;

        var textures = Enumerable.Range(1, 5).Select(i => svg.Rasterise(i * 16, i * 8)).ToList();

        Assert.All(textures, t => Assert.False(t.IsReleased));
        _host.Host.Step(1 / 60f);
        svg.Rasterise(8, 8);
        Assert.Equal(SvgPicture.MaxCachedSizes, svg.CachedSizeCount);
    }

    [Fact]
    public void SvgFilesLoadAsVectorSpritesAndBrokenSvgGivesNone()
    {
        var path = Path.Combine(_host.Folder, "art.svg");
        File.WriteAllText(path, HalfRedHalfBlue);

        var sprite = SpriteLoader.LoadFile(path)!;

        Assert.Null(sprite.Texture);
        Assert.NotNull(sprite.Vector);
        Assert.Equal(new Rect(0, 0, 20, 10), sprite.Rect);
        Assert.Equal((40, 24), (sprite.TextureFor(40, 20).Width, sprite.TextureFor(40, 20).Height));
        Assert.Null(SvgPicture.FromText("<svg xmlns='http://www.w3.org/2000/svg'><rect"));
        Assert.Null(SpriteLoader.FromBytes("<svg nonsense"u8.ToArray(), "broken.svg"));
    }
}
