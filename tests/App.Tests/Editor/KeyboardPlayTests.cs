using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

/// <summary>The editor played with keys: the rows follow the focus and the keys the editor had keep their meaning.</summary>
public class KeyboardPlayTests
{
    [Fact]
    public void An_entry_focused_while_its_row_glides_in_stays_in_sight_and_Enter_chooses_it()
    {
        using var e = new EditorHost();
        var view = e.Test.Get("AvatarCreator/EditPanel/AssetRow/Scroll").RectTransform.WorldRect;
        var last = e.Row(EditorHost.Assets)[^1];

        // Straight away, while the row's intro still runs: back from the end to the last colour.
        e.Test.PressKey(Key.Tab, shift: true);
        e.Test.PressKey(Key.Left);
        var focus = e.Test.Component<KeyboardFocus>()!;
        Assert.Equal(last, focus.Focused?.Element.Name);
        e.Test.Advance(1.5f);
        var entry = FocusRing.Around(e.Test.Get($"{EditorHost.Assets}/{last}"));
        Assert.True(entry.XMin >= view.XMin && entry.XMax <= view.XMax, $"{last} at {entry} is outside the row {view}");
        Assert.NotNull(focus.RingRect);

        var before = e.Avatar.CloneCostume();
        e.Test.PressKey(Key.Enter);
        e.Test.RunFrames(2);
        Assert.NotEqual(before, e.Avatar.CloneCostume());
        // Ctrl+Z still undoes, and the focus stays where it was.
        e.Test.PressKey(Key.Z, ctrl: true);
        e.Test.RunFrames(2);
        Assert.Equal(before, e.Avatar.CloneCostume());
        Assert.Equal(last, focus.Focused?.Element.Name);
    }
}
