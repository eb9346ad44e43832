using System.Globalization;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Sizes a category tab to its label: the label's one-line width plus padding, between a minimum and a maximum
/// width. A label too long for the widest tab (a campaign's button text comes from the server) is first set in a
/// smaller font, down to <see cref="minFontScale"/> of its size, then cut with an ellipsis, so no label runs out of
/// its tab or widens the bar. The category bar measures the tab and moves the buttons when the width changes.
/// </summary>
public sealed class CategoryTabFitter : Component
{
    private const string Ellipsis = "…";

    public Text? label;
    public float padding = 90;
    public float minWidth = 240;
    public float maxWidth = 560;
    public float minFontScale = 0.75f;

    private string? _shownText;
    private float _shownSize;
    private FontAsset? _shownFont;
    private float? _fontSize;

    protected override void Update() => Fit();

    /// <summary>Measures the label again only when its text, size or font changed since it was last fitted.</summary>
    public void Fit()
    {
        if (label is null) return;
        if (label.Value == _shownText && label.FontSize == _shownSize && label.Font == _shownFont) return;
        if (label.FontSize != _shownSize) _fontSize = label.FontSize;
        var size = _fontSize ??= label.FontSize;
        var text = label.Value ?? "";
        var room = maxWidth - padding;

        label.FontSize = size;
        if (label.PreferredWidth > room)
            label.FontSize = Math.Max(size * minFontScale, size * room / label.PreferredWidth);
        if (label.PreferredWidth > room) label.Value = Shortened(text, room);

        _shownText = label.Value;
        _shownSize = label.FontSize;
        _shownFont = label.Font;
        var width = Math.Clamp(label.PreferredWidth + padding, minWidth, maxWidth);
        RectTransform.SetSize(RectTransform.Size with { X = width });
    }

    /// <summary>The longest start of the text (whole characters) that fits the room with an ellipsis after it.</summary>
    private string Shortened(string text, float room)
    {
        var starts = StringInfo.ParseCombiningCharacters(text);
        int low = 0, high = starts.Length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            label!.Value = Cut(text, starts, mid);
            if (label.PreferredWidth <= room) low = mid;
            else high = mid - 1;
        }
        return Cut(text, starts, low);
    }

    private static string Cut(string text, int[] starts, int count) =>
        (count >= starts.Length ? text : text[..starts[count]]).TrimEnd() + Ellipsis;
}
