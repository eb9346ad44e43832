/*
 * Turns the scenes from PowerScenes into files: one still SVG each through the asset sink, and one
 * looping GIF each written straight to disk. WriteGifs renders a scene's frames, writes the GIF
 * and a contact strip, frees the bitmaps, and then reports how well the loop closes by way of
 * SeamDifference.
 */
using SkiaSharp;
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen.Art;

/// <summary>Writes each power type's still background (SVG) and looping animated background (GIF).</summary>
public static class PowerArt
{
    public const int GifPixels = 480;
    public const int Fps = 15;

    public static void WriteStills(AssetSink sink)
    {
        foreach (var scene in PowerScenes.All)
        {
            sink.Svg("outputpage", $"GamePage/OutputPage/{scene.Name}", PowerScenes.Render(scene, 0, PowerScenes.Size), PowerScenes.Size, PowerScenes.Size,
                $"Still result background of the \"{scene.Name}\" power type (square; the avatar stands in the calm centre)");
        }
    }

    /// <summary>Mean channel difference between the scene at the end of its loop and at its start.</summary>
    public static double SeamDifference(PowerScenes.Scene scene)
    {
        // Phase 1 is never a GIF frame; it is rendered here only to compare with phase 0. A scene
        // that loops exactly gives a value near 0. The small 160-pixel size keeps the check cheap.
        using var start = Raster.Render(PowerScenes.Render(scene, 0, 160).ToString(), 160, 160);
        using var end = Raster.Render(PowerScenes.Render(scene, 1, 160).ToString(), 160, 160);
        var a = start.Bytes;
        var b = end.Bytes;
        return Enumerable.Range(0, a.Length).Average(i => Math.Abs(a[i] - b[i]));
    }

    public static IReadOnlyList<(string Path, long Bytes, int Frames)> WriteGifs(string assetsRoot, string previewDir)
    {
        var written = new List<(string, long, int)>();
        foreach (var scene in PowerScenes.All)
        {
            var frameCount = (int)Math.Round(scene.LoopSeconds * Fps);
            var frames = new SKBitmap[frameCount];
            // Frames can be rendered in parallel because each one builds its own document and
            // fills only its own slot. A 3-second scene has 45 frames, with phases from 0 to
            // 44/45; phase 1 would show frame 0 twice.
            Parallel.For(0, frameCount, i =>
                frames[i] = Raster.Render(PowerScenes.Render(scene, i / (double)frameCount, GifPixels).ToString(), GifPixels, GifPixels));
            var path = Path.Combine(assetsRoot, "StreamingAssets", "BackGif", scene.Name.Replace(" ", "") + ".gif");
            GifWriter.Write(path, frames, scene.LoopSeconds, 0);
            // Picks about six evenly spaced frames: 45 / 6 gives a step of 7, so 0, 7, 14 and on
            // to 35. Max stops a division by zero below six frames. The labels count places in the
            // strip, not frame numbers.
            var strip = Raster.ContactSheet(frames.Where((_, i) => i % Math.Max(1, frameCount / 6) == 0).Take(6).Select((f, i) => ($"frame {i}", f)).ToList(), 240, 6);
            Raster.SavePng(strip, Path.Combine(previewDir, $"gif_{scene.Name.Replace(" ", "")}.png"));
            // The frames are freed only now, because both the GIF and the strip read them.
            foreach (var frame in frames)
            {
                frame.Dispose();
            }

            written.Add((path, new FileInfo(path).Length, frameCount));
            var seam = SeamDifference(scene);
            Console.WriteLine(seam > 2
                ? $"warning: {scene.Name} does not loop cleanly (mean difference {seam:0.00} between t=0 and t=1)"
                : $"{scene.Name}: loop seam difference {seam:0.00}");
        }

        return written;
    }
}
