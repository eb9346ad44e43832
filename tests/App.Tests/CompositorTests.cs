/*
 * Checks how an AvatarDisplay turns an AvatarStructure into stacked, tinted pictures, and how it
 * loads, keeps and frees them. The constructor writes a small asset folder, starts a TestHost on
 * it with a SoftwareRenderer and places one display of 400 × 500. A test then sets parts and
 * colours on an avatar, calls RenderAvatar, and reads either the layer state through Layer or the
 * drawn pixels through Frame. Downloaded parts come from WriteDownloadedPart, which must run
 * before the render that uses them; their pictures show only after more frames have run. xUnit
 * builds a new instance per test case, so host and folders are not shared between cases.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>
/// The compositor drawn by the software renderer over a small fixture: every picture is 40 × 50 pixels and fills
/// one vertical stripe of its own, so each layer, overlay and tint can be read at one point of the frame.
/// </summary>
public sealed class CompositorTests : IDisposable
{
    /// <summary>
    /// Ten stripes of 4 pixels fill the 40-pixel picture width. WriteStripe has the 4 written in,
    /// so both must change together.
    /// </summary>
    private const int Stripes = 10;
    /// <summary>
    /// A tint multiplies the picture's colour, so a white stripe shows the tint itself, while a
    /// grey one tells a tinted picture from an untinted one: 128 grey under blue gives (0, 0, 128).
    /// </summary>
    private static readonly Color Grey = Color.FromBytes(128, 128, 128);
    private static readonly Color DarkGrey = Color.FromBytes(100, 100, 100);
    private static readonly Color Lilac = Color.FromBytes(200, 200, 255);
    private static readonly Color Teal = Color.FromBytes(0, 160, 160);

    private readonly TempFolder _assets = new();
    private readonly TempFolder _data = new();
    private readonly TestHost _host;
    private readonly AvatarDisplay _display;

    /// <summary>
    /// The fixture is written first, so the pictures and the catalogue are on disk before the host
    /// starts on that folder. The display is placed last because it needs the running host.
    /// </summary>
    public CompositorTests()
    {
        BuildFixture();
        _host = new TestHost(new TestHostOptions { AssetsFolder = _assets.Path, DataFolder = _data.Path, Renderer = () => new SoftwareRenderer() });
        _display = AvatarOnScreen.Place(new Vector2(400, 500)).Display;
    }

    /// <summary>
    /// With nothing set, the body's white stripe shows the default skin colour. Stripe 6 belongs to
    /// hair, which a new avatar lacks, so the black background shows there.
    /// </summary>
    [Fact]
    public void The_default_avatar_draws_the_body_tinted_with_eyes_and_mouth()
    {
        _display.RenderAvatar(new AvatarStructure());
        var frame = Frame();

        Assert.Equal(Color.FromBytes(0xFB, 0xDF, 0xD0), frame[0]);
        Assert.Equal(Lilac, frame[1]);
        Assert.Equal(Grey, frame[2]);
        Assert.Equal(Color.White, frame[3]);
        Assert.Equal(Color.White, frame[4]);
        Assert.Equal(Color.White, frame[5]);
        Assert.Equal(Color.Black, frame[6]);
        Assert.Equal("SKIN", Layer(AVATAR_LAYER.SKIN).Element.Name);
        Assert.Equal("MOUTH_prebundled_0", Layer(AVATAR_LAYER.MOUTH).Element.Name);
        Assert.Equal("EYE", Layer(AVATAR_LAYER.EYE).Element.Name);
    }

    /// <summary>
    /// Where a colour overlay exists, only the overlay takes the colour: the eye's base stays grey
    /// in stripe 2, its overlay turns blue in stripe 3 and its top stays white in stripe 4. The
    /// mouth has no overlay, so its own picture turns green.
    /// </summary>
    [Fact]
    public void Colours_tint_the_colour_overlay_or_the_whole_picture_but_never_the_top()
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_0");
        avatar.SetLayerColour(AVATAR_LAYER.HAIR, Color.Red);
        avatar.SetLayerColour(AVATAR_LAYER.EYE, Color.Blue);
        avatar.SetLayerColour(AVATAR_LAYER.MOUTH, Color.Green);
        // The skin's part id picks no picture: the body stays, tinted with the skin colour.
        avatar.SetLayerAsset(AVATAR_LAYER.SKIN, "prebundled_7");
        avatar.SetLayerColour(AVATAR_LAYER.SKIN, Teal);
        _display.RenderAvatar(avatar);
        var frame = Frame();

        Assert.Equal(Teal, frame[0]);
        Assert.Equal(Grey, frame[2]);
        Assert.Equal(Color.Blue, frame[3]);
        Assert.Equal(Color.White, frame[4]);
        Assert.Equal(Color.Green, frame[5]);
        Assert.Equal(DarkGrey, frame[6]);
        Assert.Equal(Color.Red, frame[7]);
        Assert.Equal(Color.White, frame[8]);

        // An eye whose colour is blocked has no overlays and is tinted whole.
        avatar.SetLayerAsset(AVATAR_LAYER.EYE, "prebundled_1");
        _display.RenderAvatar(avatar);
        frame = Frame();
        // The base now takes the tint itself: 128 grey multiplied by blue leaves 0, 0, 128. Stripe
        // 3 falls back to the black background because the overlay is gone.
        Assert.Equal(Color.FromBytes(0, 0, 128), frame[2]);
        Assert.Equal(Color.Black, frame[3]);
        Assert.False(Layer(AVATAR_LAYER.EYE).Colour.Enabled);
    }

    /// <summary>
    /// Works on differences of PictureLoadCount, since the first render already loaded pictures.
    /// The steady cost of a render is 3, for the eye's base, colour and top pictures; a changed
    /// hair part adds its own 3.
    /// </summary>
    [Fact]
    public void Rendering_again_reloads_only_the_eyes_and_a_colour_change_only_retints()
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_0");
        _display.RenderAvatar(avatar);
        var hairSprite = Layer(AVATAR_LAYER.HAIR).Base.Sprite;

        var loads = _display.PictureLoadCount;
        _display.RenderAvatar(avatar);
        Assert.Equal(3, _display.PictureLoadCount - loads);

        loads = _display.PictureLoadCount;
        avatar.SetLayerColour(AVATAR_LAYER.HAIR, Color.Green);
        _display.RenderAvatar(avatar);
        Assert.Equal(3, _display.PictureLoadCount - loads);
        // The same sprite object proves that the hair was not loaded again. Its base stays white
        // because the colour goes to the overlay.
        Assert.Same(hairSprite, Layer(AVATAR_LAYER.HAIR).Base.Sprite);
        Assert.Equal(Color.White, Layer(AVATAR_LAYER.HAIR).Base.Color);
        Assert.Equal(Color.Green, Layer(AVATAR_LAYER.HAIR).Colour.Color);

        loads = _display.PictureLoadCount;
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");
        _display.RenderAvatar(avatar);
        Assert.Equal(3 + 3, _display.PictureLoadCount - loads);
        Assert.Equal("HAIR_prebundled_1", Layer(AVATAR_LAYER.HAIR).Element.Name);
    }

    /// <summary>
    /// Clearing a part must also forget which part was loaded. Otherwise setting the same part
    /// again would look unchanged and the hair would stay off; the count of 3 for the eye plus 3
    /// for the hair proves the reload.
    /// </summary>
    [Fact]
    public void An_empty_part_switches_the_layer_and_both_overlays_off_and_the_next_part_reloads()
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_0");
        _display.RenderAvatar(avatar);

        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "");
        _display.RenderAvatar(avatar);
        var hair = Layer(AVATAR_LAYER.HAIR);
        Assert.Equal("HAIR", hair.Element.Name);
        Assert.False(hair.Base.Enabled || hair.Colour.Enabled || hair.Top.Enabled);
        var frame = Frame();
        // The range end is exclusive, so this reads stripes 6, 7 and 8: hair base, colour and top.
        Assert.Equal([Color.Black, Color.Black, Color.Black], frame[6..9]);

        var loads = _display.PictureLoadCount;
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_0");
        _display.RenderAvatar(avatar);
        Assert.Equal(3 + 3, _display.PictureLoadCount - loads);
        Assert.Equal(DarkGrey, Frame()[6]);
    }

    /// <summary>
    /// The downloaded base fills stripe 9 and its colour overlay stripe 8. Hair tops use stripe 8
    /// too, so this avatar has no hair that could cover the reading.
    /// </summary>
    [Fact]
    public void A_downloaded_part_appears_on_a_later_frame_with_its_overlay_beside_it()
    {
        WriteDownloadedPart("hat", Teal, withColour: true);
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.TOP, "hat");
        avatar.SetLayerColour(AVATAR_LAYER.TOP, Color.Red);

        _display.RenderAvatar(avatar);
        // No frame has run since the render, so the file cannot have been shown yet. Base and
        // overlay are then awaited together, as both are read below.
        Assert.False(Layer(AVATAR_LAYER.TOP).Base.Enabled);

        Assert.True(AppHost.WaitFor(_host, () => Layer(AVATAR_LAYER.TOP).Base.Enabled && Layer(AVATAR_LAYER.TOP).Colour.Enabled));
        _host.RunFrames(1);
        var frame = Frame();
        Assert.Equal(Teal, frame[9]);
        Assert.Equal(Color.Red, frame[8]);
    }

    /// <summary>
    /// Covers a load that finishes after its part was replaced. One case empties the layer; the
    /// other picks a part that the catalogue lists but that has no picture file, so nothing new
    /// covers up a stale picture if one were shown.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("prebundled_9")]
    public void A_part_replaced_before_its_downloaded_files_load_never_shows_them(string nextHair)
    {
        WriteDownloadedPart("curl", Teal, withColour: true, AVATAR_LAYER.HAIR);
        WriteDownloadedPart("peeper", Teal, withColour: false, AVATAR_LAYER.EYE);
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "curl");
        _display.RenderAvatar(avatar);

        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, nextHair);
        // A later download on another layer: once it shows, the stale files have long been read.
        avatar.SetLayerAsset(AVATAR_LAYER.EYE, "peeper");
        _display.RenderAvatar(avatar);
        Assert.True(AppHost.WaitFor(_host, () => Layer(AVATAR_LAYER.EYE).Base.Sprite is { Texture.Width: 40 }));
        // The condition never holds, so this just runs frames for 0.3 seconds to give a late
        // result time to arrive. The returned false is expected and ignored.
        AppHost.WaitFor(_host, () => false, 0.3f);

        // Neither the emptied layer nor the built-in part without pictures shows anything of the downloaded one.
        var hair = Layer(AVATAR_LAYER.HAIR);
        Assert.False(hair.Base.Enabled);
        Assert.False(hair.Colour.Enabled);
    }

    /// <summary>
    /// The eye is reloaded on each render, and a downloaded one needs later frames to arrive. The
    /// old sprite therefore has to stay enabled meanwhile, or the eye would blink at a mere colour
    /// change.
    /// </summary>
    [Fact]
    public void A_downloaded_eye_keeps_its_picture_on_screen_while_a_render_reloads_it()
    {
        WriteDownloadedPart("peeper", Teal, withColour: true, AVATAR_LAYER.EYE);
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.EYE, "peeper");
        _display.RenderAvatar(avatar);
        var eye = Layer(AVATAR_LAYER.EYE);
        Assert.True(AppHost.WaitFor(_host, () => eye.Base.Enabled && eye.Colour.Enabled));
        var shown = eye.Base.Sprite;

        avatar.SetLayerColour(AVATAR_LAYER.EYE, Color.Red);
        _display.RenderAvatar(avatar);

        // Checked before any frame runs, while the reload cannot have finished. The new tint
        // already applies to the overlay that is kept.
        Assert.True(eye.Base.Enabled && eye.Colour.Enabled);
        Assert.Same(shown, eye.Base.Sprite);
        Assert.Equal([Color.Red, Teal], Frame()[8..10]);
    }

    /// <summary>
    /// False deletes the picture after its catalogue entry was saved; true leaves a file that
    /// cannot be decoded. Both must end in the same log line and an empty layer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_downloaded_picture_that_is_missing_or_no_picture_is_logged_and_shows_nothing(bool fileExists)
    {
        var picture = WriteDownloadedPart("broken", Teal, withColour: false);
        if (fileExists) File.WriteAllText(picture, "this is not a PNG");
        else File.Delete(picture);
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.TOP, "broken");

        _display.RenderAvatar(avatar);
        Assert.True(AppHost.WaitFor(_host, () => _host.LogContains("broken.png is missing or not a picture")));
        _host.RunFrames(1);
        Assert.False(Layer(AVATAR_LAYER.TOP).Base.Enabled);
        Assert.Equal(Color.Black, Frame()[9]);
    }

    /// <summary>
    /// Three kinds of gap at once: hair 9 is in the catalogue without a picture, the top is in
    /// neither, and eye 2 has a picture without a catalogue entry.
    /// </summary>
    [Fact]
    public void A_part_missing_from_the_catalogue_or_its_pictures_is_logged_and_drawn_as_far_as_possible()
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_9");
        avatar.SetLayerAsset(AVATAR_LAYER.TOP, "gone_from_server");
        avatar.SetLayerAsset(AVATAR_LAYER.EYE, "prebundled_2");
        avatar.SetLayerColour(AVATAR_LAYER.EYE, Color.Blue);
        _display.RenderAvatar(avatar);

        Assert.True(_host.LogContains("part 'gone_from_server' of TOP is not in the catalogue"));
        // An eye the catalogue lacks shows its picture tinted whole, without overlays.
        var eye = Layer(AVATAR_LAYER.EYE);
        Assert.True(eye.Base.Enabled);
        Assert.Equal(Color.Blue, eye.Base.Color);
        // The fixture does hold a colour picture for eye 2, so this shows that the catalogue
        // entry, and not the file, decides whether the overlay is used.
        Assert.False(eye.Colour.Enabled || eye.Top.Enabled);
        Assert.True(_host.LogContains("built-in picture AvatarAssets/Images/hair/9 does not exist"));
        Assert.False(Layer(AVATAR_LAYER.HAIR).Base.Enabled);
        Assert.False(Layer(AVATAR_LAYER.TOP).Base.Enabled);
    }

    /// <summary>
    /// Cycles the top through seven choices and the hair through three, and compares the cache size
    /// after 500 rounds with the size noted at round 21, when the top's cycle has run three times.
    /// </summary>
    [Fact]
    public void Released_pictures_do_not_pile_up_over_many_part_changes()
    {
        var downloaded = Enumerable.Range(0, 3).Select(i => WriteDownloadedPart("d" + i, Teal, withColour: i == 1)).ToList();
        var parts = new[] { "prebundled_0", "prebundled_1", "prebundled_2", "d0", "d1", "d2", "" };
        var avatar = new AvatarStructure();
        int? settled = null;
        for (var i = 0; i < 500; i++)
        {
            avatar.SetLayerAsset(AVATAR_LAYER.TOP, parts[i % parts.Length]);
            avatar.SetLayerAsset(AVATAR_LAYER.HAIR, parts[(i + 2) % 3]);
            _display.RenderAvatar(avatar);
            // Waits until no task is left, so that loads still under way neither overlap the next
            // change nor blur the count.
            AppHost.WaitFor(_host, () => _host.Host.Tasks.Count == 0);
            if (i == parts.Length * 3) settled = PictureCache.Current.Count;
        }
        _display.RenderAvatar(avatar);
        Assert.NotNull(settled);
        Assert.InRange(PictureCache.Current.Count, 1, settled!.Value);
        // At most what is shown (body, dress, eye and overlays, mouth, hair and overlays, top and its overlay)
        // and, per element, the one picture it showed before.
        Assert.InRange(PictureCache.Current.Count, 1, 2 * 11);
    }

    /// <summary>
    /// The cache keeps one step of history. Going 0, 1, 0 finds the first sprite again; going on to
    /// 1 and 2 leaves 2 shown and 1 as the previous, so 0 is freed.
    /// </summary>
    [Fact]
    public void Flipping_back_to_the_previous_part_reuses_its_pictures_and_older_ones_are_freed()
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_0");
        _display.RenderAvatar(avatar);
        var first = Layer(AVATAR_LAYER.HAIR).Base.Sprite;

        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");
        _display.RenderAvatar(avatar);
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_0");
        _display.RenderAvatar(avatar);
        Assert.Same(first, Layer(AVATAR_LAYER.HAIR).Base.Sprite);

        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_1");
        _display.RenderAvatar(avatar);
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_2");
        _display.RenderAvatar(avatar);
        Assert.False(PictureCache.Current.Contains("AvatarAssets/Images/hair/0"));
        Assert.True(PictureCache.Current.Contains("AvatarAssets/Images/hair/1"));
        // One holder means that the earlier renders left no extra claim on the picture, which
        // would keep it from being freed later.
        Assert.Equal(1, PictureCache.Current.HolderCount("AvatarAssets/Images/hair/2"));
    }

    /// <summary>
    /// Builds a second display by adding the component to a bare element. No frame runs between the
    /// render and the checks, so built-in pictures must be there when RenderAvatar returns.
    /// </summary>
    [Fact]
    public void A_display_made_from_a_template_shows_built_in_pictures_at_once()
    {
        var other = new Element("Other");
        other.RectTransform.SizeDelta = new Vector2(400, 500);
        other.SetParent(_display.Element.Parent);
        var second = other.AddComponent<AvatarDisplay>();
        var avatar = new AvatarStructure();
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_2");
        second.RenderAvatar(avatar);

        var hair = second.GetLayerImage(AVATAR_LAYER.HAIR)!;
        Assert.True(hair.Base.Enabled && hair.Base.Sprite is not null);
        Assert.Equal(14, second.Element.Children.Count);
        // Layer images stack in render order, each with its two overlays.
        Assert.Equal(AvatarStructure.RENDER_ORDER.Select(l => second.GetLayerImage(l)!.Element), second.Element.Children);
        Assert.All(second.Element.Children, c => Assert.Equal(["colour", "top"], c.Children.Select(o => o.Name)));
    }

    /// <summary>
    /// The null-forgiving mark means a layer without an image fails the test at its first use.
    /// </summary>
    private AvatarDisplay.LayerImage Layer(AVATAR_LAYER layer) => _display.GetLayerImage(layer)!;

    /// <summary>
    /// Draws the frames that show a change (the figure is painted beside the frame of the change and shows in the
    /// next) and reads the colour at the middle of each stripe.
    /// </summary>
    private Color[] Frame()
    {
        _host.RunFrames(2);
        var renderer = (SoftwareRenderer)_host.Host.Renderer!;
        var rect = _display.Element.RectTransform.WorldRect;
        var colours = new Color[Stripes];
        for (var i = 0; i < Stripes; i++)
        {
            // Samples the middle of a stripe to stay clear of blended edges. With a width of 400,
            // stripe 3 is read 140 pixels from the left, which is pixel 14 of the picture, inside
            // its columns 12 to 15.
            var x = (int)(rect.X + (i + 0.5f) * rect.Width / Stripes);
            var y = (int)rect.Center.Y;
            // World y grows upwards and bitmap rows grow downwards, so the row is flipped.
            var p = renderer.Frame!.GetPixel(x, renderer.Height - 1 - y);
            colours[i] = Color.FromBytes(p.Red, p.Green, p.Blue, p.Alpha);
        }
        return colours;
    }

    /// <summary>
    /// Puts a part on disk as if it had been downloaded and adds it to the stored catalogue;
    /// returns the picture's path so that a test can spoil the file. Needs the running host, and
    /// the table must already have a list for the layer.
    /// </summary>
    private string WriteDownloadedPart(string name, Color colour, bool withColour, AVATAR_LAYER layer = AVATAR_LAYER.TOP)
    {
        var folder = _data.Path + "/cmsassets/" + layer.ToString().ToLowerInvariant() + "/";
        var image = folder + "/images/" + name + ".png";
        WriteStripe(image, 9, colour);
        WriteStripe(folder + "/thumbs/" + name + ".png", 9, colour);
        // The overlay lies beside the picture under the same name with "_colour" added, and is
        // white so that it shows the tint unchanged.
        if (withColour) WriteStripe(image.Replace(".png", "_colour.png"), 8, Color.White);
        var table = AvatarAssetDictionary.DynamicAssetDictionary;
        table[layer].Add(new AvatarAssetDataCMS
        {
            AssetId = name, ImageUrl = image, ThumbUrl = folder + "/thumbs/" + name + ".png", HasColourLayer = withColour,
        });
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);
        return image;
    }

    /// <summary>
    /// Gives the layers separate stripes: body 0, dress 1, eye 2 to 4, mouth 5, hair 6 to 8. A
    /// stripe moved here must be moved in the tests' frame indexes too.
    /// </summary>
    private void BuildFixture()
    {
        var resources = _assets.Path + "/Resources/";
        // The layer template is the repository's own, so a change to it is felt by these tests.
        File.Copy(Path.Combine(AppHost.RepoAssetsFolder(), "Resources", "prefabs", "AvatarLayerImage.xml"), _assets.File("/Resources/prefabs/AvatarLayerImage.xml"));
        WriteStripe(resources + "AvatarAssets/Base/body.png", 0, Color.White);
        WriteStripe(resources + "AvatarAssets/Base/dress.png", 1, Lilac);
        var eyes = resources + "AvatarAssets/Images/eye/";
        WriteStripe(eyes + "0.png", 2, Grey);
        WriteStripe(eyes + "0_colour.png", 3, Color.White);
        WriteStripe(eyes + "0_top.png", 4, Color.White);
        WriteStripe(eyes + "1.png", 2, Grey);
        WriteStripe(eyes + "2.png", 2, Grey);
        WriteStripe(eyes + "2_colour.png", 3, Color.White);
        WriteStripe(resources + "AvatarAssets/Images/mouth/0.png", 5, Color.White);
        for (var i = 0; i < 3; i++)
        {
            var hair = resources + "AvatarAssets/Images/hair/" + i;
            WriteStripe(hair + ".png", 6, DarkGrey);
            WriteStripe(hair + "_colour.png", 7, Color.White);
            WriteStripe(hair + "_top.png", 8, Color.White);
        }
        // The catalogue disagrees with the files on purpose: eye 2 has pictures but no entry, and
        // hair 9 an entry but no pictures. Eye 0 has both overlay flags off, yet the tests expect
        // its overlays to be drawn.
        _assets.File("/Resources/Data/AvatarAssetDatabase.json", """
        {
          "AvatarLayers": [
            { "LayerId": 1, "CanColour": true, "HideLayers": null },
            { "LayerId": 3, "CanColour": true, "HideLayers": null },
            { "LayerId": 4, "CanColour": true, "HideLayers": null },
            { "LayerId": 5, "CanColour": true, "HideLayers": null },
            { "LayerId": 9, "CanColour": true, "HideLayers": null }
          ],
          "AssetsEyes": [
            { "AssetId": "prebundled_0", "HasColourLayer": false, "HasTopLayer": false },
            { "AssetId": "prebundled_1", "ForceBlockColour": true }
          ],
          "AssetsMouth": [ { "AssetId": "prebundled_0", "ForceBlockColour": true } ],
          "AssetsHair": [
            { "AssetId": "prebundled_0", "HasColourLayer": true, "HasTopLayer": true },
            { "AssetId": "prebundled_1", "HasColourLayer": true, "HasTopLayer": true },
            { "AssetId": "prebundled_2", "HasColourLayer": true, "HasTopLayer": true },
            { "AssetId": "prebundled_9", "HasColourLayer": false, "HasTopLayer": false }
          ]
        }
        """);
    }

    /// <summary>A 40 × 50 picture, transparent except for one full-height stripe of a colour.</summary>
    private static void WriteStripe(string path, int stripe, Color colour)
    {
        var texture = new Texture2D(40, 50);
        // Stripe 9 covers columns 36 to 39, the last ones; a higher number would fall outside the
        // picture.
        for (var x = stripe * 4; x < stripe * 4 + 4; x++)
            for (var y = 0; y < 50; y++)
                texture.SetPixel(x, y, colour);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture.EncodeToPng());
        texture.Dispose();
    }

    /// <summary>
    /// The host stops first because it works on both folders; they are removed only after it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
        _data.Dispose();
    }
}
