/*
 * Times three editor operations on a single open editor and writes the averages to a text file,
 * with no check on speed. Three rounds share that editor, so first-use costs fall mainly in the
 * first.
 */
using System.Diagnostics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public class ZzProfile
{
    [Fact]
    public void Profile()
    {
        using var e = new EditorHost();
        e.TapInRow(EditorHost.Layers, "HAIR");
        var a = e.Test.Get(EditorHost.Assets + "/prebundled_1");
        var b = e.Test.Get(EditorHost.Assets + "/prebundled_2");
        var lines = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            // Alternating the assets makes each call a change: fifty calls end on prebundled_2,
            // and the next round starts with prebundled_1.
            for (var i = 0; i < 50; i++) e.Editor.SetLayerAsset(AVATAR_LAYER.HAIR, i % 2 == 0 ? "prebundled_1" : "prebundled_2");
            lines.Add($"SetLayerAsset {sw.Elapsed.TotalMicroseconds / 50:F0} us");
            sw.Restart();
            // The figure includes the reflection lookup and the colour fetch.
            for (var i = 0; i < 50; i++) { typeof(AvatarEditorUI).GetMethod("FillColourRow", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(e.Panel, [AvatarAssetDictionary.GetLayerColours(AVATAR_LAYER.HAIR)]); }
            lines.Add($"FillColourRow {sw.Elapsed.TotalMicroseconds / 50:F0} us");
            sw.Restart();
            for (var i = 0; i < 50; i++) { e.Test.Host.Step(1f / 60); }
            lines.Add($"Step {sw.Elapsed.TotalMicroseconds / 50:F0} us");
        }
        File.WriteAllLines("/tmp/tw-editor-profile.txt", lines);
    }
}
