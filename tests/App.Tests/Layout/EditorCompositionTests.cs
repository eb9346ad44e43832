/*
 * Checks the composed editor by measuring elements in screen pixels, through World, after the
 * opening animations have finished. The tests move between the editing panel and the preview by
 * tapping the real buttons, then run a frame before measuring again. They cover the avatar's size
 * against the room it has, the mirroring in Arabic and its undoing, and the drawn size of the
 * German labels.
 */
using System.Numerics;
using Tamblewick.App.Tests.Editor;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Layout;

/// <summary>The editor composed for the child: a large avatar clear of the rows, and a mirrored layout in Arabic.</summary>
public sealed class EditorCompositionTests
{
    /// <summary>
    /// Y grows upwards in these rectangles, so Y is the bottom edge and YMax the top.
    /// </summary>
    private static Rect World(EditorHost e, string path) => e.Test.Get(path).RectTransform.WorldRect;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(450, 800)]
    [InlineData(1536, 2048)]
    [InlineData(1080, 2340)]
    public void The_avatar_fills_the_room_above_the_rows_and_grows_in_the_preview(int w, int h)
    {
        using var e = new EditorHost(new Vector2(w, h));
        e.WaitForIntros();
        var avatar = World(e, "AvatarCreator/AvatarDisplay");
        var rowsTop = World(e, "AvatarCreator/EditPanel/ColourRowSlot").YMax;
        // The floor line lies 6% of the avatar's height above its bottom edge, so that lower strip
        // may overlap the rows. For a height of 1000 it is 60 pixels.
        var floor = avatar.Y + avatar.Height * 0.06f;

        Assert.True(floor >= rowsTop, $"the floor line {floor} is below the rows' top {rowsTop}");
        var room = World(e, "AvatarCreator/AvatarArea");
        // Filling the height means that 76% of the avatar's height reaches the room's, with a
        // pixel of tolerance: a room 760 high needs an avatar of about 1000. Reaching the full
        // width counts as well, since on narrow screens that limit comes first.
        Assert.True(avatar.Height * 0.76f >= room.Height - 1 || avatar.Width >= room.Width - 1, "the avatar fills neither the room's height nor its width");
        Assert.True(avatar.Height > h * 0.4f, $"avatar {avatar.Height} of {h}");

        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.RunFrames(1);
        var preview = World(e, "AvatarCreator/AvatarDisplay");
        // Where the editing avatar is already as wide as the screen (tall phones), the preview keeps that size.
        var widthBound = avatar.Width >= room.Width - 1;
        // An avatar not held by the width must grow by more than 5%, so one of 800 has to pass
        // 840. One held by the width may at most lose half a pixel.
        Assert.True(widthBound ? preview.Height >= avatar.Height - 0.5f : preview.Height > avatar.Height * 1.05f,
            $"preview {preview.Height}, editor {avatar.Height}");
        Assert.True(preview.Y + preview.Height * 0.06f >= World(e, "AvatarCreator/PreviewPanel/ButtonEditCharacter").YMax);
    }

    [Fact]
    public void Arabic_mirrors_the_tabs_the_rows_the_side_columns_and_the_preview_buttons()
    {
        using var e = new EditorHost(language: "Arabic");
        e.WaitForIntros();
        // Measures afresh on each call, so the same path can be compared before and after a
        // language change.
        float X(string path) => World(e, path).Center.X;

        Assert.True(X(EditorHost.Categories + "/ButtonSelf/Tab") > X(EditorHost.Categories + "/ButtonGear/Tab"));
        // Undo stands at 145 in a left-to-right language, as the end of this test checks, so a
        // place beyond 900 means that it has changed columns.
        Assert.True(X("AvatarCreator/EditPanel/ButtonUndo") > 900 && X("AvatarCreator/EditPanel/ButtonReset") > 900);
        Assert.True(X("AvatarCreator/EditPanel/ButtonDone") < 180);
        // Rows read from the right: the first layer stands rightmost and the row starts at its right end.
        Assert.True(X(EditorHost.Layers + "/SKIN") > X(EditorHost.Layers + "/EYE"));
        Assert.Equal(1, e.Test.Get("AvatarCreator/EditPanel/LayerRow/Scroll").GetComponent<ScrollRect>()!.HorizontalNormalizedPosition, 2);
        e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
        e.Test.RunFrames(1);
        Assert.True(X("AvatarCreator/PreviewPanel/ButtonEditCharacter") > X("AvatarCreator/PreviewPanel/ButtonChoosePowType"));

        // Back to a left-to-right language, every control returns to its own place.
        LanguageCntrl.SetLanguageByCode("en");
        e.Test.RunFrames(2);
        Assert.True(X("AvatarCreator/PreviewPanel/ButtonEditCharacter") < X("AvatarCreator/PreviewPanel/ButtonChoosePowType"));
        // Returns to the editing panel, where the undo button can be measured.
        e.Test.Tap("AvatarCreator/PreviewPanel/ButtonEditCharacter");
        e.Test.RunFrames(1);
        // An exact place, not just a side, shows that mirroring there and back leaves no offset
        // behind.
        Assert.Equal(145, X("AvatarCreator/EditPanel/ButtonUndo"), 1);
    }

    [Fact]
    public void German_side_labels_keep_their_full_size_on_a_short_stage()
    {
        using var e = new EditorHost(new Vector2(450, 800), language: "German");
        e.WaitForIntros();
        // Reads the size each label is really drawn at, keyed by button so that a failure lists
        // them all.
        var sizes = new[] { "ButtonUndo", "ButtonRedo", "ButtonReset", "ButtonDone", "ButtonSurprise" }
            .ToDictionary(b => b, b => e.Test.Get("AvatarCreator/EditPanel/" + b + "/Label").GetComponent<Text>()!.DrawnFontSize);
        Assert.True(sizes.Values.All(s => s >= 38), string.Join(", ", sizes.Select(p => $"{p.Key} {p.Value:0.#}")));
    }
}
