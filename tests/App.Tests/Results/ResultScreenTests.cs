/*
 * Drives the avatar result screen through ResultHost and checks what a save leaves behind: the
 * button label, the saved flag of a view, log lines, local snapshots and files in the Pictures
 * folder. Each test builds its own host, whose temporary Pictures folder goes when the host is
 * disposed. The power type given to the host decides the opening view, and the permission decides
 * whether a save goes straight through or first raises a prompt. Saving spans several frames, so
 * tests run frames or wait for a file, a prompt or a notification before they read the outcome.
 */
using SkiaSharp;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.ResultScreen;

public class ResultScreenTests
{
    [Fact]
    public void Each_view_saves_once_a_still_as_PNG_and_the_animated_view_as_a_GIF()
    {
        using var r = new ResultHost();
        Assert.Equal("Save to Pictures", r.SaveLabelText);

        r.Save();
        Assert.True(r.WaitFor(() => r.GalleryFiles("*.png").Length == 1));
        Assert.Equal("Saved!", r.SaveLabelText);
        Assert.Single(r.SnapshotFiles());

        // The view already counts as saved, so this tap must do nothing. Three frames give an
        // unwanted second capture time to leave a snapshot or another TakeScreenShot() line.
        r.Save();
        r.Test.RunFrames(3);
        Assert.Single(r.SnapshotFiles());
        Assert.Single(r.Test.Log, l => l.Contains("TakeScreenShot()"));

        r.Tap("ViewBar/ButtonViewAnimated");
        Assert.Equal("Save to Pictures", r.SaveLabelText);
        r.Save();
        // Recording and encoding take longer than a still, hence 60 real seconds instead of the
        // default 20.
        Assert.True(r.WaitFor(() => r.GalleryFiles("*.gif").Length == 1, 60));
        Assert.Equal("Saved!", r.SaveLabelText);
        Assert.True(r.Results.IsSaved(VIEW_STATE.ANIMATED));

        // Saved flags are held per view: the still view keeps its "Saved!" after the detour
        // through the animated one, while the plain view, not saved yet, offers the save.
        r.Tap("ViewBar/ButtonViewStatic");
        Assert.Equal("Saved!", r.SaveLabelText);
        r.Tap("ViewBar/ButtonViewNone");
        Assert.Equal("Save to Pictures", r.SaveLabelText);
    }

    [Fact]
    public void A_recorded_GIF_has_thirty_looping_frames_a_tenth_of_a_second_apart_and_the_screen_is_put_back_afterwards()
    {
        using var r = new ResultHost();
        var wrap = r.Display.AvatarWrap!;
        // Taken before the recording, which borrows the avatar's wrap, so that the end of the test
        // can prove it came back to the same place.
        var placeBefore = wrap.RectTransform.WorldRect;
        var progress = new List<string>();
        var text = r.Test.Find("SaveProgressText", activeOnly: false)!.GetComponent<Text>()!;

        r.Tap("ViewBar/ButtonViewAnimated");
        r.Save();
        // The condition doubles as a sampler: on each poll it notes the progress text if it is
        // visible and differs from the last one noted, then reports whether the GIF has arrived.
        // The Count check must come first, as progress[^1] throws on an empty list.
        Assert.True(AppHost.WaitFor(r.Test, () =>
        {
            if (text.Element.ActiveInHierarchy && (progress.Count == 0 || progress[^1] != text.Value)) progress.Add(text.Value);
            return r.GalleryFiles("*.gif").Length == 1;
        }, 60));
        r.Test.RunFrames(2);

        Assert.Equal("Saving 0%", progress[0]);
        Assert.Contains("Saving 50%", progress);
        // Looked for in the log, which does not depend on a poll catching the last text on screen.
        Assert.Contains("Saving 100%", r.Test.Log);
        // Cuts the leading "Saving " and the closing "%", so "Saving 50%" gives 50. The list
        // equals its sorted self only if progress never ran backwards.
        var percents = progress.Select(p => int.Parse(p["Saving ".Length..^1])).ToList();
        Assert.Equal(percents.OrderBy(p => p), percents);

        var bytes = File.ReadAllBytes(r.GalleryFiles("*.gif")[0]);
        using var codec = SKCodec.Create(new MemoryStream(bytes));
        Assert.Equal(new SKSizeI(500, 500), codec.Info.Size);
        Assert.Equal(30, codec.FrameCount);
        Assert.Equal(-1, codec.RepetitionCount); // for ever
        // Durations are in milliseconds: 30 frames of 100 make a loop of 3 seconds.
        Assert.All(codec.FrameInfo, f => Assert.Equal(100, f.Duration));

        // From here on, everything the recording may alter must be as before: the wrap's parent,
        // scale and place, the logos hidden, the canvas back in overlay mode and the progress text
        // off.
        Assert.Same(r.Display.Element, wrap.Parent);
        Assert.Equal(System.Numerics.Vector2.One, wrap.RectTransform.LocalScale);
        Assert.Equal(placeBefore, wrap.RectTransform.WorldRect);
        Assert.False(r.Test.Find("PictureArea/LogosForGif", activeOnly: false)!.ActiveSelf);
        Assert.Equal(CanvasRenderMode.Overlay, r.Test.Get("AvatarCreatorResult").GetComponent<Canvas>()!.RenderMode);
        Assert.False(text.Element.ActiveSelf);
        Assert.True(r.Test.LogContains("Media save result: True"));
    }

    [Fact]
    public void A_save_that_completes_after_a_view_switch_marks_the_view_shown_at_completion()
    {
        // With ShouldAsk the host stores no permission, so the first save stops at the prompt and
        // stays pending while the view changes.
        using var r = new ResultHost(permission: GalleryPermission.ShouldAsk);
        r.Save();
        Assert.True(r.Test.RunUntil(() => r.Test.Find("OverlayGalleryPermission/Panel/ButtonAllow") is not null, 2));
        r.NavView.handleViewNone(); // the prompt covers the bar; the switch comes from the bar itself

        r.Tap("OverlayGalleryPermission/Panel/ButtonAllow");
        r.Test.RunFrames(2);

        // The save was asked for in the still view, yet the flag goes to the view showing when
        // permission arrives.
        Assert.True(r.Results.IsSaved(VIEW_STATE.NONE));
        Assert.False(r.Results.IsSaved(VIEW_STATE.STATIC));
        Assert.Equal("Saved!", r.SaveLabelText);
        Assert.Equal(GalleryPermission.Granted, GallerySaver.CheckPermission(GalleryAccess.Write, GalleryMedia.Image));
    }

    [Fact]
    public void A_refused_gallery_keeps_the_local_file_sets_no_flag_and_offers_the_save_again()
    {
        using var r = new ResultHost(permission: GalleryPermission.ShouldAsk);
        r.Save();
        Assert.True(r.Test.RunUntil(() => r.Test.Find("OverlayGalleryPermission/Panel/ButtonDeny") is not null, 2));
        r.Tap("OverlayGalleryPermission/Panel/ButtonDeny");
        r.Test.RunFrames(2);

        Assert.True(r.Test.LogContains("No writing permission !!!"));
        Assert.True(r.Test.LogContains("handleScreenshotNOTSaved()"));
        Assert.Equal("Save to Pictures", r.SaveLabelText);
        Assert.False(r.Results.IsSaved(VIEW_STATE.STATIC));
        // The snapshot is written whether or not the gallery accepts it, so a refusal leaves one
        // local file and an empty album.
        Assert.Single(r.SnapshotFiles());
        Assert.Empty(r.GalleryFiles());
        Assert.Equal(LanguageCntrl.GetCopy("save_failed"), r.Test.Get("OverlayNotification/Panel/TextMessage").GetComponent<Text>()!.Value);
        r.Tap("OverlayNotification/Panel/ButtonClose");
        r.Test.RunFrames(2);

        // The answer is kept: the next save fails at once, without asking again.
        r.Save();
        r.Test.RunFrames(2);
        Assert.Null(r.Test.Find("OverlayGalleryPermission"));
        // No flag was set, so the second tap takes a new picture: two local files now.
        Assert.Equal(2, r.SnapshotFiles().Length);
        Assert.Equal("Save to Pictures", r.SaveLabelText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_Pictures_folder_that_cannot_take_the_picture_says_so_keeps_the_local_file_and_offers_the_save_again(bool animated)
    {
        using var r = new ResultHost();
        // A plain file at the album's path makes the folder impossible to create. GalleryFiles
        // then returns an empty list, since Directory.Exists is false for a file.
        File.WriteAllText(r.Album, "a file where the album folder should be");
        if (animated) r.Tap("ViewBar/ButtonViewAnimated");

        r.Save();
        Assert.True(r.WaitFor(() => r.Test.Find("OverlayNotification/Panel/TextMessage") is not null, 60));
        r.Test.RunFrames(2);

        Assert.Equal(LanguageCntrl.GetCopy("picture_not_saved"), r.Test.Get("OverlayNotification/Panel/TextMessage").GetComponent<Text>()!.Value);
        Assert.Equal("Save to Pictures", r.SaveLabelText);
        Assert.False(r.Results.IsSaved(animated ? VIEW_STATE.ANIMATED : VIEW_STATE.STATIC));
        Assert.True(r.Test.LogContains("Media save result: False"));
        // Only the still is checked, as SnapshotFiles matches PNG files alone.
        if (!animated) Assert.Single(r.SnapshotFiles());

        // Once the folder can be written again, the same view saves.
        r.Tap("OverlayNotification/Panel/ButtonClose");
        // Only the obstacle is removed; the save that follows has to create the album folder
        // itself.
        File.Delete(r.Album);
        r.Save();
        Assert.True(r.WaitFor(() => r.GalleryFiles(animated ? "*.gif" : "*.png").Length == 1, 60));
        Assert.Equal("Saved!", r.SaveLabelText);
    }

    [Fact]
    public void No_power_type_opens_the_plain_view_with_the_bar_locked_and_saves_a_still_picture()
    {
        // ResultHost skips its wait for the background GIF when the power type is empty.
        using var r = new ResultHost(powerType: "");
        Assert.Equal(VIEW_STATE.NONE, r.Results.ViewState);
        Assert.True(r.Test.Get("PictureArea/ImageNone").ActiveInHierarchy);
        Assert.Null(r.Test.Find("PictureArea/ImageStatic"));
        Assert.Null(r.Test.Find("PictureArea/Caption"));
        foreach (var b in new[] { "ButtonViewStatic", "ButtonViewAnimated", "ButtonViewNone", "ButtonToggleCaption" })
            Assert.False(r.Test.Get("ViewBar/" + b).GetComponent<Button>()!.Interactable, b);
        Assert.Equal("Save to Pictures", r.SaveLabelText);

        r.Save();
        Assert.True(r.WaitFor(() => r.GalleryFiles("*.png").Length == 1));
        Assert.True(r.Results.IsSaved(VIEW_STATE.NONE));
        Assert.Empty(r.GalleryFiles("*.gif"));
    }

    [Fact]
    public void A_power_type_with_spaces_plays_the_GIF_named_without_them_and_keeps_them_for_the_art_and_caption()
    {
        using var r = new ResultHost(powerType: "Super Speed");
        Assert.True(r.Test.LogContains("/BackGif/SuperSpeed.gif"));
        // A missing player fails here too, because null > 1 is false.
        Assert.True(GifPlayer.Find(AvatarResultsGifPlayer.BackgroundPlayer)?.FrameCount > 1);
        Assert.Equal("Super Speed", r.Test.Get("PictureArea/Caption").GetComponent<Text>()!.Value);
        Assert.Same(Resources.Load<Sprite>("GamePage/OutputPage/Super Speed"), r.Display.ImageStatic!.Sprite);
    }

    [Fact]
    public void The_caption_button_hides_and_shows_the_caption_and_its_look_follows()
    {
        using var r = new ResultHost();
        var look = r.Test.Get("ViewBar/ButtonToggleCaption").GetComponent<LookSwitch>()!;
        r.Tap("ViewBar/ButtonToggleCaption");
        Assert.Null(r.Test.Find("PictureArea/Caption"));
        Assert.False(look.GetBool("on"));
        r.Tap("ViewBar/ButtonToggleCaption");
        Assert.NotNull(r.Test.Find("PictureArea/Caption"));
        Assert.True(look.GetBool("on"));
    }

    [Fact]
    public void Only_the_save_button_of_the_current_user_type_shows_and_a_switch_swaps_them_at_once()
    {
        using var r = new ResultHost();
        Assert.NotNull(r.Test.Find("OptionsBar/ButtonSaveAvatar"));
        Assert.Null(r.Test.Find("OptionsBar/ButtonBusinessSave"));
        Assert.Null(r.Test.Find("OptionsBar/ButtonBusinessEmail"));

        // No frame runs between this assignment and the checks, so the buttons must swap during
        // the assignment itself.
        BusinessController.USER_TYPE = USER.BUSINESS;
        Assert.Null(r.Test.Find("OptionsBar/ButtonSaveAvatar"));
        Assert.NotNull(r.Test.Find("OptionsBar/ButtonBusinessSave"));

        // A business save sends a still picture whatever the view, then offers the e-mail instead of saving again.
        r.NavView.handleViewAnimated();
        r.Tap("OptionsBar/ButtonBusinessSave");
        r.Test.RunFrames(3);
        // The business picture goes to the saved avatars, not to the Pictures folder, which must
        // still be empty at the end.
        var saved = Assert.Single(BusinessController.GetSavedBusinessAvatars(null));
        Assert.StartsWith("data:image/png;base64,iVBORw0KGgo", saved.EncodedTexture);
        Assert.Equal("Flight", saved.PowerType);
        Assert.Null(r.Test.Find("OptionsBar/ButtonBusinessSave"));
        Assert.NotNull(r.Test.Find("OptionsBar/ButtonBusinessEmail"));
        Assert.Null(r.Test.Find("OptionsBar/ButtonEditAvatar"));
        Assert.NotNull(r.Test.Find("PictureArea/BusinessStatusPanel"));
        Assert.Empty(r.GalleryFiles());
    }
}
