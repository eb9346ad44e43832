/*
 * Checks the URL test and the picture loaders of AppUtils on a headless host that is created but
 * not booted, so no screen runs. The loaders are tasks: a test starts one on a component in the
 * scene, AppHost.WaitFor runs frames while the file is read, and the result arrives through a
 * callback that adds it to a list. The list then shows both what was loaded and how often the
 * callback ran. The host is created first, because the data path and the current scene are taken
 * from the running engine.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class AppUtilsTests
{
    [Theory]
    [InlineData("https://cdn.tamblewick.example/landing.png", true)]
    [InlineData("http://127.0.0.1:5080/x", true)]
    [InlineData("/data/landing.png", false)]
    [InlineData("landing.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("file:///data/landing.png", false)]
    [InlineData("//cdn.example/x.png", false)]
    public void Only_absolute_http_and_https_urls_are_web_urls(string? url, bool expected) =>
        Assert.Equal(expected, AppUtils.ValidateURL(url));

    [Fact]
    public void A_stored_picture_loads_as_a_sprite_of_its_own_size_centred_on_a_later_frame()
    {
        using var app = new AppHost(boot: false);
        var path = Application.PersistentDataPath + "/downloadedappassets/landingpagebackground.png";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var picture = new Texture2D(200, 100)) File.WriteAllBytes(path, picture.EncodeToPng());
        var owner = new Element("Loader");
        EngineHost.Current.Scene.Add(owner);
        var component = owner.AddComponent<CanvasGroup>();

        var calls = new List<Sprite?>();
        component.StartTask(AppUtils.LoadSpriteFromFileSystem(path, calls.Add));
        // Nothing may arrive inside StartTask itself; the callback has to wait for a later frame.
        Assert.Empty(calls);
        Assert.True(AppHost.WaitFor(app.Test, () => calls.Count > 0));
        // Two more frames give a second, unwanted callback the chance to show up, which
        // Assert.Single would then catch.
        app.Test.RunFrames(2);

        var sprite = Assert.Single(calls)!;
        Assert.Equal(new Rect(0, 0, 200, 100), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }

    [Fact]
    public void A_missing_or_broken_file_calls_back_once_with_none_and_a_log_line()
    {
        using var app = new AppHost(boot: false);
        var broken = Application.PersistentDataPath + "/broken.png";
        File.WriteAllText(broken, "not a picture");
        var owner = new Element("Loader");
        EngineHost.Current.Scene.Add(owner);
        var component = owner.AddComponent<CanvasGroup>();

        // A stored picture cut short (its header and first rows only) would show as a blank or half picture.
        var truncated = Application.PersistentDataPath + "/truncated.png";
        using (var picture = new Texture2D(64, 64))
        {
            // The fixed seed gives the same picture on each run, and noise compresses badly, so
            // half of the encoded bytes ends well inside the pixel data rather than in the header.
            var noise = new Random(7);
            for (var y = 0; y < 64; y++)
                for (var x = 0; x < 64; x++) picture.SetPixel(x, y, new Color(noise.NextSingle(), noise.NextSingle(), noise.NextSingle(), 1));
            var whole = picture.EncodeToPng();
            File.WriteAllBytes(truncated, whole[..(whole.Length / 2)]);
        }

        var textures = new List<Texture2D?>();
        component.StartTask(AppUtils.LoadTextureFromFileSystem(Application.PersistentDataPath + "/missing.png", textures.Add));
        component.StartTask(AppUtils.LoadTextureFromFileSystem(broken, textures.Add));
        component.StartTask(AppUtils.LoadTextureFromFileSystem(truncated, textures.Add));
        // The three tasks run side by side, so the order of their results is open and the checks
        // below do not depend on it.
        Assert.True(AppHost.WaitFor(app.Test, () => textures.Count == 3));

        Assert.All(textures, Assert.Null);
        Assert.True(app.Test.LogContains("cannot read the picture"));
        Assert.True(app.Test.LogContains("broken.png is not a picture"));
        Assert.True(app.Test.LogContains("truncated.png is not a picture"));

        // A loader whose component is gone never calls back.
        var late = new List<Sprite?>();
        component.StartTask(AppUtils.LoadSpriteFromFileSystem(broken, late.Add));
        EngineObject.Destroy(owner);
        // The condition never holds, so this just runs frames for 0.3 seconds, and its false
        // result is ignored. The broken file would otherwise have called back with null, as above,
        // so an empty list means the task ended with its owner.
        AppHost.WaitFor(app.Test, () => false, 0.3f);
        Assert.Empty(late);
    }
}
