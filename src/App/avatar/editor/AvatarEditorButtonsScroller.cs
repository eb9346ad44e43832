using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Lays the category buttons out side by side by their measured widths, each followed by <see cref="gap"/>, and
/// sizes the bar to hold them (a gap after the last one too). A button whose width changes (a new language, a
/// longer campaign text) moves the bar's buttons on the next frame. In a right-to-left language the order runs
/// from the right. When the buttons are wider than the bar (a campaign's tab next to the two own ones), the bar scrolls
/// so that the chosen category's tab stands whole in view.
/// </summary>
public sealed class AvatarEditorButtonsScroller : Component
{
    private const string Tag = "[AvatarEditorButtonsScroller]";

    public float gap = 80;

    /// <summary>The measured part of each category button (its first child), in bar order.</summary>
    public List<RectTransform> items = new();

    /// <summary>The last measured width of each entry of <see cref="items"/>.</summary>
    public List<float> itemWidth = new();

    /// <summary>Room kept beside the chosen tab when the bar scrolls it into view, in the bar's units.</summary>
    public float margin = 24;

    private RectTransform? _shownChoice;
    private bool _laidOut;

    /// <summary>Takes the category buttons' root rectangles in bar order and lays them out.</summary>
    public void Init(List<RectTransform> list)
    {
        // Plain loops: the editor's first frame runs this cold, where query code over numbers compiles first.
        items = new List<RectTransform>(list.Count);
        itemWidth = new List<float>(list.Count);
        foreach (var root in list)
        {
            var item = root.Element.Children.Count > 0 ? root.Element.Children[0].RectTransform : root;
            items.Add(item);
            itemWidth.Add(item.Size.X);
        }
        Layout();
    }

    protected override void Update()
    {
        var changed = false;
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].Element.IsAlive) continue;
            var width = items[i].Size.X;
            if (width == itemWidth[i]) continue;
            itemWidth[i] = width;
            changed = true;
        }
        if (changed) Layout();
        else KeepChoiceInView();
    }

    /// <summary>
    /// Scrolls the chosen tab into view when the choice or the layout changed, a frame after the layout so the
    /// rectangles are where the layout put them.
    /// </summary>
    private void KeepChoiceInView()
    {
        var chosen = items.FirstOrDefault(i => i.Element.IsAlive && i.Element.Parent?.GetComponent<AvatarEditorUICategoryBtn>() is { ButtonActive: false });
        if (chosen is null || (chosen == _shownChoice && !_laidOut)) return;
        _shownChoice = chosen;
        _laidOut = false;
        if (Element.Parent?.GetComponent<ScrollRect>() is not { } bar) return;
        bar.ScrollIntoView(chosen.WorldRect, margin * RectTransform.WorldScale.X);
    }

    private void Layout()
    {
        var total = gap * items.Count;
        for (var i = 0; i < itemWidth.Count; i++) total += itemWidth[i];
        var rightToLeft = LanguageCntrl.IsRightToLeft;
        var x = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var root = items[i].Element.Parent?.RectTransform ?? items[i];
            var centre = x + itemWidth[i] * 0.5f;
            // Right to left, the first category stands at the right end (the gaps trail on the left).
            if (rightToLeft) centre = total - gap - centre;
            root.AnchoredPosition = root.AnchoredPosition with { X = centre };
            Debug.Log($"{Tag} {i} position {centre} x {x} width {itemWidth[i]}");
            x += itemWidth[i] + gap;
        }
        RectTransform.SetSize(RectTransform.Size with { X = x });
        _laidOut = true;
    }
}
