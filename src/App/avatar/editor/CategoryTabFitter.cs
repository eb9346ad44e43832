using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Sizes a category tab to its label: the label's one-line width plus padding, never below a minimum width.
/// The category bar measures the tab and moves the buttons when the width changes.
/// </summary>
public sealed class CategoryTabFitter : Component
{
    public Text? label;
    public float padding = 90;
    public float minWidth = 240;
    public float maxWidth = 560;

    private string? _measuredText;
    private float _measuredSize;
    private FontAsset? _measuredFont;

    protected override void Update() => Fit();

    /// <summary>Measures the label again only when its text, size or font changed.</summary>
    public void Fit()
    {
        if (label is null) return;
        if (label.Value == _measuredText && label.FontSize == _measuredSize && label.Font == _measuredFont) return;
        _measuredText = label.Value;
        _measuredSize = label.FontSize;
        _measuredFont = label.Font;
        var width = Math.Clamp(label.PreferredWidth + padding, minWidth, maxWidth);
        RectTransform.SetSize(RectTransform.Size with { X = width });
    }
}
