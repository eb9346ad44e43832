using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// A block of text in mixed styles (bold, italic, links), wrapped at its rectangle's width and drawn from its top.
/// Only its links take the pointer: a tap on one raises <see cref="OnLinkClicked"/> with its address, and a press
/// anywhere else falls through to what lies below (a scroll view). The raster is redrawn only when the spans, the
/// look or the pixel size change.
/// </summary>
public sealed class RichText : Graphic, IPointerClickHandler
{
    private IReadOnlyList<RichSpan> _spans = [];
    private RichTextLayout? _layout;
    private (int Width, float FontSize, RichTextStyle Style) _layoutKey;
    private Texture2D? _raster;
    private (int Width, int Height) _rasterSize;
    private RichTextLayout? _rasterLayout;

    public IReadOnlyList<RichSpan> Spans
    {
        get => _spans;
        set
        {
            _spans = value ?? [];
            _layout = null;
        }
    }

    [Optional] public FontAsset? Font { get; set; }
    public float FontSize { get; set; } = 40;
    public Color TextColor { get; set; } = new(0.17f, 0.17f, 0.23f, 1f);
    public Color LinkColor { get; set; } = new(0.1f, 0.38f, 0.78f, 1f);
    public float LineSpacing { get; set; } = 1.3f;
    public bool Centred { get; set; }

    public UiEvent<string> OnLinkClicked { get; } = new();

    /// <summary>The height the text needs at a width, both in local units.</summary>
    public float PreferredHeight(float width)
    {
        var scale = MathF.Max(1e-3f, RectTransform.WorldScale.Y);
        return Layout(width * RectTransform.WorldScale.X).Height / scale;
    }

    /// <summary>The link under a screen point, or none.</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        if (_spans.All(s => s.Link is null)) return null;
        var rect = RectTransform.WorldRect;
        var local = new Vector2(screenPoint.X - rect.X, rect.YMax - screenPoint.Y);
        return Layout(rect.Width).LinkAt(local);
    }

    /// <summary>Where each link is drawn, in screen pixels.</summary>
    public IEnumerable<(string Link, Rect ScreenRect)> LinkAreas()
    {
        var rect = RectTransform.WorldRect;
        foreach (var (link, box) in Layout(rect.Width).LinkBoxes())
            yield return (link, new Rect(rect.X + box.X, rect.YMax - box.Y - box.Height, box.Width, box.Height));
    }

    public override bool HitTest(Vector2 screenPoint) => base.HitTest(screenPoint) && LinkAt(screenPoint) is not null;

    public void OnPointerClick(PointerEventData e)
    {
        var link = LinkAt(e.Position);
        if (link is not null) OnLinkClicked.Invoke(link);
    }

    protected override void DrawInto(DrawContext context, Rect worldRect, Color color)
    {
        if (_spans.Count == 0) return;
        var (w, h) = PixelSize(worldRect);
        var layout = Layout(worldRect.Width);
        if (_raster is null || _raster.IsReleased || _rasterSize != (w, h) || !ReferenceEquals(_rasterLayout, layout))
        {
            _raster?.Dispose();
            _raster = RichTextRenderer.Rasterise(layout, StyleAt(), w, h);
            _rasterSize = (w, h);
            _rasterLayout = layout;
        }
        context.List.Quad(_raster, new Rect(worldRect.X, worldRect.YMax - h, w, h), color);
    }

    protected internal override void OnDestroy()
    {
        _raster?.Dispose();
        _raster = null;
    }

    private RichTextStyle StyleAt() =>
        new(Font, FontSize * RectTransform.WorldScale.Y, TextColor, LinkColor, LineSpacing, Centred);

    private RichTextLayout Layout(float pixelWidth)
    {
        var style = StyleAt();
        var key = ((int)MathF.Round(pixelWidth), style.FontSize, style);
        if (_layout is null || _layoutKey != key)
        {
            _layout = RichTextLayout.LayOut(_spans, style, key.Item1);
            _layoutKey = key;
        }
        return _layout;
    }
}
