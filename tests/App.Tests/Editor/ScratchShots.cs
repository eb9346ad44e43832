/*
 * Walks the editor from its opening panel through gear, preview and power choice to the result
 * screen, saving a PNG at each stage and then the host's log. It asserts nothing itself, so it
 * fails only when a step throws. The order of taps matters, because later ones need the panels
 * that earlier ones open.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

public class ScratchShots
{
    [Fact]
    public void EditorShots()
    {
        Directory.CreateDirectory("/tmp/tw-editor-shots");
        foreach (var (w, h, lang) in new[] { (540, 960, "English"), (1080, 1920, "English"), (540, 960, "Arabic") })
        {
            using var e = new EditorHost(new Vector2(w, h), render: true, language: lang);
            // Longer than the rows' one-second intro, so the shot shows them at rest.
            e.Test.Advance(1.2f);
            // Names carry width and language but not height, so two sizes of equal width and
            // language would overwrite each other.
            File.WriteAllBytes($"/tmp/tw-editor-shots/self_{w}_{lang}.png", e.Png());
            e.Test.Tap(EditorHost.Categories + "/ButtonGear/Tab");
            e.TapInRow(EditorHost.Layers, "TOP");
            e.TapInRow(EditorHost.Assets, "prebundled_2");
            e.Test.Advance(1.2f);
            File.WriteAllBytes($"/tmp/tw-editor-shots/gear_{w}_{lang}.png", e.Png());
            e.Test.Tap("AvatarCreator/EditPanel/ButtonDone");
            e.Test.RunFrames(2);
            File.WriteAllBytes($"/tmp/tw-editor-shots/preview_{w}_{lang}.png", e.Png());
            e.Test.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
            e.Test.Advance(1.2f);
            e.Test.Tap("AvatarCreator/EditPanel/AvatarPowerSelector/Panel/PowerRow/Scroll/Content/Flight");
            e.Test.RunFrames(2);
            File.WriteAllBytes($"/tmp/tw-editor-shots/power_{w}_{lang}.png", e.Png());
            e.Test.Tap("AvatarCreator/EditPanel/AvatarPowerSelector/Panel/ButtonContinue");
            e.Test.RunFrames(3);
            File.WriteAllBytes($"/tmp/tw-editor-shots/result_{w}_{lang}.png", e.Png());
            File.WriteAllLines($"/tmp/tw-editor-shots/log_{w}_{lang}.txt", e.Test.Log);
        }
    }
}
