/*
 * Times three waits of the result screen and prints the figures to the console. Main boots one
 * TestHost to that screen, and Snapshot and then Record drive the same host, so each starts from
 * the state the one before left. Record keeps the raw frames of one GIF recording, and Encoders
 * feeds those same frames to three encoders through Row, which also decodes each result to score
 * it. App data, pictures and ffmpeg's files go into one temporary folder that is deleted at the
 * end.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.Results.Bench;

/// <summary>
/// What a user waits for on the result screen, measured on the real screen with the software renderer:
/// the PNG snapshot of the 1080 × 1080 picture (read-back and encode), the encoding of the 30 frames a GIF
/// recording takes (ours next to ImageSharp 2.1.13 and ffmpeg's palettegen/paletteuse: time, size, PSNR), and
/// the frames captured per second while recording in real time. Run it with `bench/Results.Bench/run.sh`.
/// </summary>
public static class Program
{
    /// <summary>
    /// Repeats behind each median. Loops that report a first run apart go round Runs + 1 times, and
    /// the first is kept out of the median because it also pays for first use of the code.
    /// </summary>
    private const int Runs = 5;

    /// <summary>
    /// Returns 2 without measuring when the build is unoptimised, otherwise 0. The host is disposed
    /// on leaving the try block, so before the finally block deletes the folder it works in.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!Tamblewick.Bench.ReleaseCheck.Passes(typeof(Program).Assembly)) return 2;
        var work = Path.Combine(Path.GetTempPath(), "tamblewick-results-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            using var host = ResultScreen(work);
            Console.WriteLine($"{Environment.ProcessorCount} cores, {RuntimeInformationText()}");
            Snapshot(host);
            // Record switches the screen to the animated view, so a snapshot taken after it would
            // measure a different screen.
            var (frames, captureMs, perSecond) = Record(host);
            Console.WriteLine();
            Console.WriteLine($"recording in real time: {frames.Count} frames; capture {captureMs.Average():F1} ms mean, {captureMs.Max():F1} ms worst;" +
                              $" frames captured per second, lowest of each second: {string.Join(", ", perSecond)}");
            Encoders(frames, work);
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static string RuntimeInformationText() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;

    /// <summary>
    /// Brings the app to a settled result screen. The folder settings must be in the options before
    /// the host is built, and terms and gallery permission are granted before the boot. The
    /// software renderer goes in only once the landing screen is reached.
    /// </summary>
    private static TestHost ResultScreen(string work)
    {
        var options = new TestHostOptions { AssetsFolder = AssetsFolder(), ScreenSize = new Vector2(1080, 1920), DataFolder = Path.Combine(work, "data") };
        options.Settings[GallerySaver.PicturesDirSetting] = Path.Combine(work, "pictures");
        var host = new TestHost(options);
        AppController.AcceptTerms();
        GallerySaver.SetPermission(true);
        AppStart.Boot(host.Host);
        host.RunUntil(() => ScreenManager.CurrentScreen == "Landing", 20);
        host.Host.Renderer = new SoftwareRenderer();
        AppController.ShowAvatarCreatorResultScreen(new AvatarStructure { PowerType = "Super Speed" });
        host.RunFrames(3);
        var until = DateTime.UtcNow.AddSeconds(10);
        // Waits on the wall clock, at most 10 seconds, for the log line; the one-millisecond sleep
        // leaves background work time between frames. The 30 frames after it run in either case.
        while (!host.LogContains("GIF LOADED") && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(1); }
        host.RunFrames(30);
        return host;
    }

    private static void Snapshot(TestHost host)
    {
        var display = host.Host.Scene.FindObjectOfType<AvatarResultsDisplay>(true)!;
        var times = new List<double>();
        byte[] png = [];
        for (var i = 0; i < Runs + 1; i++)
        {
            // A new frame is run before each capture and stays outside the timing.
            host.RunFrames(1);
            var sw = Stopwatch.StartNew();
            png = display.GetScreenShotBytes();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The two halves are timed in a loop of their own, so their medians need not add up to the
        // median of the whole snapshot.
        var region = display.CaptureRegion;
        var readBack = new List<double>();
        var encode = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            host.RunFrames(1);
            var sw = Stopwatch.StartNew();
            using var pixels = host.Host.Renderer!.ReadPixels(new RectInt((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height));
            readBack.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            PictureCodec.EncodePng(pixels);
            encode.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine();
        Console.WriteLine($"PNG snapshot of {(int)region.Width} x {(int)region.Height} (read-back + encode, goal < 25 ms)");
        Console.WriteLine($"  first {times[0]:F1} ms, then median {Median(times.Skip(1)):F1} ms, {png.Length / 1024} KiB" +
                          $" (read-back {Median(readBack):F1} ms, encode {Median(encode):F1} ms)");
    }

    /// <summary>A GIF recording of the animated view as the app makes it, in real time; its frames are kept.</summary>
    private static (List<byte[]> Frames, List<double> CaptureMs, List<int> PerSecond) Record(TestHost host)
    {
        host.Tap("ViewBar/ButtonViewAnimated");
        var display = host.Host.Scene.FindObjectOfType<AvatarResultsDisplay>(true)!;
        display.RecordGif(null, null);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        GifRecording? recording = null;
        var counts = new List<(double At, int Frames)>();
        var captureMs = new List<double>();
        while (clock.Elapsed.TotalSeconds < 30)
        {
            var now = clock.Elapsed.TotalSeconds;
            var before = recording?.FrameCount ?? 0;
            var sw = Stopwatch.StartNew();
            // The app advances by the real time since the previous step began, capped at 0.1 s:
            // after a 250 ms frame it moves on by only 100 ms.
            host.Host.Step((float)Math.Min(0.1, now - last));
            last = now;
            // The recording component is looked up after each step until it appears on the main
            // camera; steps before that are not counted.
            recording ??= Camera.main?.GetComponent<GifRecording>();
            if (recording is null) continue;
            if (recording.FrameCount > before)
            {
                // The time is that of the whole step in which the frame count rose, not of the
                // capture alone.
                captureMs.Add(sw.Elapsed.TotalMilliseconds);
                counts.Add((clock.Elapsed.TotalSeconds, recording.FrameCount));
            }
            if (recording.FrameCount >= 30) break;
        }
        // The list is copied before the app goes on to finish its recording below.
        var frames = recording!.Frames.ToList();
        var start = counts[0].At;
        var perSecond = new List<int>();
        // Counts captures in whole seconds from the first capture and drops the unfinished last
        // one: captures from 0.2 s to 3.1 s give two windows, starting at 0.2 and 1.2. The small
        // tolerance keeps a window that ends exactly on the last capture despite rounding.
        for (var s = 0; start + s + 1 <= counts[^1].At + 1e-9; s++)
            perSecond.Add(counts.Count(c => c.At >= start + s && c.At < start + s + 1));
        // A recording shorter than one second has no whole window, so its total stands in.
        if (perSecond.Count == 0) perSecond.Add(counts.Count);
        // Let the app finish its own save so nothing is left running.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (host.Host.Scene.FindObjectOfType<GifRecording>(true) is not null && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(1); }
        return (frames, captureMs, perSecond);
    }

    private static void Encoders(List<byte[]> frames, string work)
    {
        // Each frame must be tightly packed RGB of this size, 500 × 500 × 3 = 750,000 bytes.
        const int w = 500, h = 500;
        Console.WriteLine();
        Console.WriteLine($"GIF encoding of {frames.Count} frames of {w} x {h}; first run, then the median of {Runs}");
        Console.WriteLine($"{"encoder",-28} {"first ms",9} {"median ms",10} {"KiB",7} {"PSNR dB",8}");
        Row("Tamblewick GifEncoder", frames, () => Tamblewick.Engine.GifEncoder.Encode(frames, w, h, 10, 0));
        Row("ImageSharp 2.1.13", frames, () => ImageSharpEncode(frames, w, h));
        Row("ffmpeg palettegen+paletteuse", frames, () => FfmpegEncode(frames, w, h, work));
    }

    /// <summary>
    /// An encoder returns null when it can't run, which ends its row at once. Size and PSNR come
    /// from the last run's GIF, and the scoring is not timed.
    /// </summary>
    private static void Row(string name, List<byte[]> frames, Func<byte[]?> encode)
    {
        var times = new List<double>();
        byte[]? gif = null;
        for (var i = 0; i < Runs + 1; i++)
        {
            var sw = Stopwatch.StartNew();
            gif = encode();
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (gif is null) { Console.WriteLine($"{name,-28} (not available)"); return; }
        }
        Console.WriteLine($"{name,-28} {times[0],9:F1} {Median(times.Skip(1)),10:F1} {gif!.Length / 1024.0,7:F0} {Psnr(frames, gif),8:F2}");
    }

    private static byte[] ImageSharpEncode(List<byte[]> frames, int w, int h)
    {
        // An ImageSharp image has a root frame from the start, so frame 0 creates the image and
        // the loop begins at 1.
        using var image = SixLabors.ImageSharp.Image.LoadPixelData<Rgb24>(frames[0], w, h);
        image.Metadata.GetGifMetadata().RepeatCount = 0;
        image.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = 10;
        for (var i = 1; i < frames.Count; i++)
        {
            using var frame = SixLabors.ImageSharp.Image.LoadPixelData<Rgb24>(frames[i], w, h);
            // AddFrame stores a copy, so the delay must be set on the returned frame, not on the
            // source.
            var added = image.Frames.AddFrame(frame.Frames.RootFrame);
            added.Metadata.GetGifMetadata().FrameDelay = 10;
        }
        using var output = new MemoryStream();
        image.Save(output, new SixLabors.ImageSharp.Formats.Gif.GifEncoder());
        return output.ToArray();
    }

    /// <summary>ffmpeg as a user runs it: one process from raw frames to the GIF file, start-up included.</summary>
    private static byte[]? FfmpegEncode(List<byte[]> frames, int w, int h, string work)
    {
        var raw = Path.Combine(work, "frames.rgb");
        // Written once and reused by later runs, so only the first run's time includes writing the
        // raw frames.
        if (!File.Exists(raw))
            using (var f = File.Create(raw))
                foreach (var frame in frames) f.Write(frame);
        var output = Path.Combine(work, "ffmpeg.gif");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The stream is split because palettegen must read all frames to make the palette that
        // paletteuse then applies to the other copy.
        foreach (var a in new[] { "-y", "-loglevel", "error", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{w}x{h}", "-r", "10", "-i", raw,
                     "-filter_complex", "[0:v]split[a][b];[a]palettegen[p];[b][p]paletteuse", "-loop", "0", output })
            start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            // Drained before the wait, as a full error pipe would block ffmpeg and the wait would
            // not end.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? File.ReadAllBytes(output) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when ffmpeg can't be started, for example when it isn't
            // installed.
            return null;
        }
    }

    /// <summary>Peak signal-to-noise ratio of the decoded GIF against the frames, over every channel of every frame.</summary>
    private static double Psnr(List<byte[]> frames, byte[] gif)
    {
        var decoded = Tamblewick.Engine.GifDecoder.Decode(gif);
        // Frames are compared by index, so a different count gives no meaningful score.
        if (decoded.Count != frames.Count) return double.NaN;
        double sum = 0;
        long n = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var bitmap = decoded[i].Texture.Bitmap;
            var pixels = bitmap.Pixels;
            var src = frames[i];
            for (var p = 0; p < pixels.Length; p++)
            {
                var c = pixels[p];
                // Pixel p starts at byte p * 3 of the source: pixel 2 is bytes 6, 7 and 8.
                double dr = c.Red - src[p * 3], dg = c.Green - src[p * 3 + 1], db = c.Blue - src[p * 3 + 2];
                sum += dr * dr + dg * dg + db * db;
                n += 3;
            }
            decoded[i].Texture.Dispose();
        }
        var mse = sum / n;
        // Identical pictures would divide by zero, so they score a fixed 99. A mean squared error
        // of 6.5 gives 10 · log10(65025 / 6.5), about 40 dB.
        return mse == 0 ? 99 : 10 * Math.Log10(255.0 * 255 / mse);
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even, and 0 for an empty
    /// sequence.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the assets are found two folders above it
    /// whatever the working directory, as long as the source tree is still where it was built.
    /// </summary>
    private static string AssetsFolder([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "assets"));
}
