/*
 * Turns picture bytes into textures and sprites and checks their size, colours and orientation,
 * then checks that bytes which can't or mustn't be decoded give null, false or an empty list
 * instead of an exception. Inputs are mostly encoded on the spot by PictureTestHost or written to
 * its temporary folder, then passed through PictureCodec, SpriteLoader, GifDecoder or Texture2D.
 * The second class covers the size limits and reads the refusals back from the host's log. xUnit
 * builds a new instance for each test, so no folder or log lines carry over from one test to the
 * next.
 */
using System.Numerics;
using SkiaSharp;

namespace Tamblewick.Engine.Tests.Pictures;

public sealed class PictureCodecTests : IDisposable
{
    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A200By100PngLoadsAsSpriteOfThatSizeWithCentrePivot()
    {
        var path = Path.Combine(_host.Folder, "wide.png");
        File.WriteAllBytes(path, PictureTestHost.Encode(200, 100, SKColors.Orange, SKEncodedImageFormat.Png));

        var sprite = SpriteLoader.LoadFile(path)!;

        Assert.Equal(200, sprite.Texture!.Width);
        Assert.Equal(100, sprite.Texture.Height);
        Assert.Equal(new Rect(0, 0, 200, 100), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }

    [Fact]
    public void LoadImageReplacesTheSizeOfASmallTextureAndKeepsItsId()
    {
        var texture = new Texture2D(4, 4);
        var id = texture.Id;
        // Taken before the load, because the same texture object must keep its id while its
        // version moves on to show that the pixels changed.
        var version = texture.Version;

        Assert.True(texture.LoadImage(PictureTestHost.Encode(200, 100, SKColors.Blue, SKEncodedImageFormat.Png)));

        Assert.Equal((200, 100), (texture.Width, texture.Height));
        Assert.Equal(id, texture.Id);
        Assert.NotEqual(version, texture.Version);
        PictureTestHost.AssertColor(Color.Blue, texture.GetPixel(10, 10));
    }

    [Fact]
    public void PngEncodeAndDecodeRoundTripsPixelsIncludingTranslucentOnes()
    {
        var texture = new Texture2D(3, 2);
        var colours = new[]
        {
            Color.Red, Color.Green, Color.Blue,
            new Color(1, 1, 1, 0), new Color(0.2f, 0.4f, 0.6f, 1), new Color(1, 0.5f, 0, 0.5f),
        };
        // Index i becomes column i % 3 and row i / 3, so colour 4 lands at (1, 1).
        for (var i = 0; i < colours.Length; i++) texture.SetPixel(i % 3, i / 3, colours[i]);

        var decoded = PictureCodec.Decode(texture.EncodeToPng())!;

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        for (var i = 0; i < colours.Length; i++)
        {
            // A fully transparent pixel loses its colour on the way, so white with alpha 0 is
            // expected back as Color.Clear.
            var expected = colours[i].A == 0 ? Color.Clear : colours[i];
            PictureTestHost.AssertColor(expected, decoded.GetPixel(i % 3, i / 3), 3f / 255);
        }
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    [InlineData(SKEncodedImageFormat.Png)]
    public void OtherFormatsDecodeAtTheirOwnSize(SKEncodedImageFormat format)
    {
        var bytes = PictureTestHost.Encode(33, 17, new SKColor(20, 200, 60), format);

        var texture = PictureCodec.Decode(bytes)!;

        Assert.Equal((33, 17), (texture.Width, texture.Height));
        // JPEG doesn't return exact colours even at high quality, so a channel may be off by up to
        // 8 steps of 255.
        PictureTestHost.AssertColor(Color.FromBytes(20, 200, 60), texture.GetPixel(16, 8), 8f / 255);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(64, 13)]    // the last rows are fewer than the check reads at once
    [InlineData(300, 257)]
    public void A_whole_png_is_kept_as_it_is_and_one_cut_short_is_not(int width, int height)
    {
        // Seeding with the width gives each case the same noise on every run, and noise compresses
        // badly, so the larger pictures make long files.
        var noise = new Random(width);
        using var picture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) picture.SetPixel(x, y, new Color(noise.NextSingle(), noise.NextSingle(), noise.NextSingle(), 1));
        var whole = picture.EncodeToPng();

        // Assert.Same compares references: a complete PNG must come back as the very array passed
        // in, not as an equal copy.
        Assert.Same(whole, PictureCodec.ToPng(whole));
        if (whole.Length > 200) Assert.NotSame(whole, PictureCodec.ToPng(whole[..(whole.Length * 3 / 4)]));
    }

    /// <summary>
    /// Four kinds of bad input: nothing at all, plain text, a real PNG cut after 20 bytes, which is
    /// inside its header, and a PNG signature with only four bytes after it.
    /// </summary>
    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        "this is not a picture"u8.ToArray(),
        PictureTestHost.Encode(8, 8, SKColors.Red, SKEncodedImageFormat.Png)[..20],
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void UndecodableBytesGiveNothingAndLeaveATextureUnchanged(byte[] bytes)
    {
        Assert.Null(PictureCodec.Decode(bytes));
        Assert.Null(SpriteLoader.FromBytes(bytes, "bad.png"));
        Assert.Empty(GifDecoder.Decode(bytes));
        var texture = new Texture2D(4, 4);
        Assert.False(texture.LoadImage(bytes));
        Assert.Equal((4, 4), (texture.Width, texture.Height));
    }

    [Fact]
    public void AMissingFileGivesNoSprite()
    {
        Assert.Null(SpriteLoader.LoadFile(Path.Combine(_host.Folder, "missing.png")));
    }

    [Fact]
    public void CopyRectTakesABottomLeftBasedRectangle()
    {
        var texture = PictureTestHost.Solid(4, 4, Color.Black);
        texture.SetPixel(3, 3, Color.Red); // top right

        // Covers x and y from 2 to 3, so the red pixel at (3, 3) becomes (1, 1) in the copy.
        // Counted from the top, the same rectangle would hold only black.
        var copy = texture.CopyRect(new RectInt(2, 2, 2, 2));

        Assert.Equal((2, 2), (copy.Width, copy.Height));
        PictureTestHost.AssertColor(Color.Red, copy.GetPixel(1, 1));
        PictureTestHost.AssertColor(Color.Black, copy.GetPixel(0, 0));
    }
}

public sealed class PictureLimitTests : IDisposable
{
    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The compiler fills in the path of this source file at the call, so callers pass only the
    /// name. The fixture is found in the source tree, two folders up from here, and not beside the
    /// built tests.
    /// </summary>
    private static string Fixture(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "fixtures", name);

    /// <summary>
    /// The limit is inclusive and applies to each side, not to the area: 4096x4096 passes with
    /// null, while 4097x16 is refused despite having far fewer pixels.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, null)]
    [InlineData(4097, 16, "it claims 4097x16 pixels, more than 4096 a side")]
    [InlineData(16, 16384, "it claims 16x16384 pixels, more than 4096 a side")]
    public void Sizes_beyond_the_limits_are_refused(int width, int height, string? refusal) =>
        Assert.Equal(refusal, PictureLimits.CheckSize(width, height));

    [Fact]
    public void A_tiny_file_claiming_a_huge_picture_is_refused_from_its_header_by_every_decoder()
    {
        var bytes = File.ReadAllBytes(Fixture("claims-16384x16384.png"));
        Assert.True(bytes.Length < 200);

        Assert.Equal("it claims 16384x16384 pixels, more than 4096 a side", PictureLimits.Check(bytes));
        Assert.Null(PictureCodec.Decode(bytes));
        Assert.False(new Texture2D(2, 2).LoadImage(bytes));
        Assert.Null(SpriteLoader.FromBytes(bytes, "parts/hair_big.png"));
        // Exactly one such line is expected although several decoders refused the bytes, since
        // only the sprite loader was given this name to report.
        Assert.Single(_host.Host.Log.Lines, l => l == "WARN: [SpriteLoader] parts/hair_big.png is refused: it claims 16384x16384 pixels, more than 4096 a side");
    }

    [Fact]
    public void A_picture_file_over_16_MB_is_refused_without_reading_it()
    {
        var path = Path.Combine(_host.Folder, "huge.png");
        // SetLength gives the file its size, one byte over the limit, without any content being
        // written. The using closes it before the loaders open it.
        using (var file = File.Create(path)) file.SetLength(PictureLimits.MaxFileBytes + 1);

        Assert.Null(SpriteLoader.LoadFile(path));
        Assert.Null(PictureCodec.DecodeFile(path));
        // One line from each of the two calls above.
        Assert.Equal(2, _host.Host.Log.Lines.Count(l => l.Contains($"huge.png is refused: the file has {PictureLimits.MaxFileBytes + 1} bytes")));
    }
}
