/*
 * Records what a camera sees into a GIF through GifRecorder, drawn by the software renderer. Scene
 * builds a red picture on a camera-mode canvas, a blue overlay above it and a camera on the left
 * half, so blue in a recorded frame would mean the overlay was drawn too. Each test sets the
 * static record settings, starts a recording and then runs the host's frames itself, since
 * recording and its reports move on only with them. The settings are shared, which works because
 * the assembly's tests do not run in parallel.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Media;

public class GifRecorderTests
{
    /// <summary>A camera-mode canvas of one colour under an overlay canvas of another, and a camera on the left half.</summary>
    private static (TestHost Host, Camera Camera, Image Picture) Scene(float frameTime)
    {
        var host = new TestHost(new TestHostOptions { ScreenSize = new Vector2(200, 100), FrameTime = frameTime, Renderer = () => new SoftwareRenderer() });
        var screen = new Element("Screen");
        screen.AddComponent(new Canvas { RenderMode = CanvasRenderMode.Camera });
        var picture = new Element("Picture");
        picture.RectTransform.StretchToParent();
        var image = picture.AddComponent<Image>();
        image.Color = new Color(1, 0, 0);
        var cameraElement = new Element("Camera");
        // With no size added to the anchors, the camera's rectangle is the left half of the
        // screen, 100 by 100, square like the recorded frames.
        cameraElement.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
        cameraElement.RectTransform.SizeDelta = Vector2.Zero;
        var camera = cameraElement.AddComponent<Camera>();
        host.Host.Scene.Add(screen, null);
        host.Host.Scene.Add(picture, screen);
        host.Host.Scene.Add(cameraElement, screen);

        var overlay = new Element("Overlay");
        overlay.AddComponent(new Canvas { RenderMode = CanvasRenderMode.Overlay, SortingOrder = 5 });
        var cover = new Element("Cover");
        cover.RectTransform.StretchToParent();
        cover.AddComponent<Image>().Color = new Color(0, 0, 1);
        host.Host.Scene.Add(overlay, null);
        host.Host.Scene.Add(cover, overlay);
        host.RunFrames(1);
        return (host, camera, image);
    }

    /// <summary>
    /// One rate is faster than the ten recorded frames a second, the other slower: a step of 0.25 s
    /// spans two and a half recording intervals, so one app frame has to yield several recorded
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.25f)]
    public void A_recording_takes_its_frames_on_app_time_whatever_the_frame_rate(float frameTime)
    {
        var (host, camera, _) = Scene(frameTime);
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the host.
        using var _h = host;
        var progress = new List<float>();
        GifRecorder.SetRecordSettings(1, 1, 40, 40, 1f, 10, 0, 100);
        GifRecorder.StartRecording(camera, "Cam1", new GifRecordCallbacks(progress.Add, null, null, null, null), autoClear: false);
        var recording = camera.GetComponent<GifRecording>()!;

        // Runs past the one second recorded, so the tenth frame is not lost to rounding and an
        // eleventh would show.
        host.Advance(1.1f);
        Assert.True(recording.FrameCount == 10, $"{recording.FrameCount} frames");
        Assert.Equal(1f, progress[^1]);
        // Progress must never step back.
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void The_camera_sees_only_camera_canvases_in_its_own_region_and_the_saved_file_is_reported_on_the_app_thread()
    {
        var (host, camera, picture) = Scene(0.1f);
        using var _h = host;
        var saved = new List<string>();
        var threads = new HashSet<int>();
        // 0.2 s at 10 frames a second makes two frames, one for each 0.1 s step of the host.
        GifRecorder.SetRecordSettings(1, 1, 20, 20, 0.2f, 10, 0, 100);
        GifRecorder.StartRecording(camera, "Cam1", new GifRecordCallbacks(p =>
        {
            picture.Color = new Color(0, 1, 0); // the second frame is green
            // Progress reaches 1 with the last frame, so saving is started from inside the
            // recorder's own callback.
            if (p >= 1) GifRecorder.StopAndSaveRecording("Cam1", "");
        }, null, null, (_, _) => threads.Add(Environment.CurrentManagedThreadId), (_, path) => saved.Add(path)), autoClear: true);
        var recording = camera.GetComponent<GifRecording>()!;
        host.RunFrames(2);
        // Copied now, because the recording is removed from the camera once the file is saved.
        var frames = recording.Frames.ToList();

        // Frames keep running while the test waits, as the reports arrive on the app thread; after
        // ten seconds it gives up and the checks below fail.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (saved.Count == 0 && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(2); }

        Assert.Equal(2, frames.Count);
        Assert.Equal(20 * 20 * 3, frames[0].Length); // RGB, no alpha
        // The first pixel of the first frame is pure red and the last pixel of the second pure
        // green, so the overlay's blue reached neither.
        Assert.Equal(new byte[] { 255, 0, 0 }, frames[0][..3]);
        Assert.Equal(new byte[] { 0, 255, 0 }, frames[1][^3..]);
        var path = Assert.Single(saved);
        Assert.StartsWith(Path.Combine(host.DataFolder, "gifs"), path);
        Assert.Equal(2, GifDecoder.Decode(File.ReadAllBytes(path)).Count);
        // The set holds the thread of every save progress report, and only the test's own thread
        // may be in it.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Null(camera.GetComponent<GifRecording>()); // cleared after saving, as asked
    }

    [Fact]
    public void A_frame_that_cannot_be_taken_ends_the_recording_as_a_file_not_written()
    {
        var (host, camera, picture) = Scene(0.1f);
        using var _h = host;
        var texture = new Texture2D(4, 4);
        picture.Sprite = new Sprite(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        // Draws the sprite once while its texture is still alive, before the release is arranged.
        host.RunFrames(1);
        // The picture is released at the end of the next frame, before the recording draws it (it then throws);
        // the failure's report takes it off the screen, so the frames after it draw as before.
        picture.StartTask(ReleaseAtEndOfFrame(texture));
        var saved = new List<string>();
        // Five frames are asked for but only three are run, so the report below can come only from
        // the failure, not from a finished recording.
        GifRecorder.SetRecordSettings(1, 1, 20, 20, 0.5f, 10, 0, 100);
        GifRecorder.StartRecording(camera, "Cam1", new GifRecordCallbacks(null, null, null, null, (_, path) =>
        {
            // A failure comes through the same callback as a saved file, with an empty path in
            // place of the file's.
            saved.Add(path);
            picture.Sprite = null;
        }), autoClear: true);

        host.RunFrames(3);

        // Exactly one report: the frames that run after the failure must not raise another.
        Assert.Equal([""], saved);
        Assert.True(host.LogContains("[GifRecorder] could not take a frame"));
        Assert.Null(camera.GetComponent<GifRecording>());
    }

    /// <summary>
    /// Runs as a task on the picture: it waits at the yield until the frame's end, and only then
    /// disposes the texture the sprite still uses.
    /// </summary>
    private static System.Collections.IEnumerator ReleaseAtEndOfFrame(Texture2D texture)
    {
        yield return new WaitForEndOfFrame();
        texture.Dispose();
    }
}
