namespace Tamblewick.Engine;

/// <summary>
/// A text label. It is rasterised by <see cref="TextRenderer"/> at the pixel size of its world rectangle (font sizes
/// scaled by the accumulated scale), in white, and drawn tinted by <see cref="Graphic.Color"/>, so a colour change or
/// a fade costs no new raster. A new raster is requested only when the text, font, sizes or layout options change.
/// </summary>
public class Text : Graphic
{
    private TextRequest _lastRequest;
    private Texture2D? _raster;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>The font; none uses the default family.</summary>
    [Optional] public FontAsset? Font { get; set; }
    public float FontSize { get; set; } = 32;
    [LayoutAlias("align")] public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Picks the largest font size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 40;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>
    /// The text keeps changing (a count that runs while a download goes on): the raster of each text is freed when
    /// the next replaces it rather than kept in the label cache, where hundreds of texts that never come back would
    /// each hold a fresh box-sized raster.
    /// </summary>
    public bool ChangesOften { get; set; }

    /// <summary>The request for the current state at the rectangle's pixel size.</summary>
    public TextRequest CurrentRequest()
    {
        var rect = RectTransform.WorldRect;
        var (w, h) = PixelSize(rect);
        var scale = RectTransform.WorldScale.Y;
        return new TextRequest(Value ?? "", Font, FontSize * scale, Color.White, Alignment, Wrap, BestFit,
            MinSize * scale, MaxSize * scale, w, h, LineSpacing);
    }

    /// <summary>What the label's raster depends on besides its rectangle, to put a label back as it was.</summary>
    internal readonly record struct Look(string Value, FontAsset? Font, float FontSize, TextAlign Alignment, bool Wrap,
        bool BestFit, float MinSize, float MaxSize, float LineSpacing);

    internal Look CurrentLook => new(Value, Font, FontSize, Alignment, Wrap, BestFit, MinSize, MaxSize, LineSpacing);

    internal void Restore(in Look look) =>
        (Value, Font, FontSize, Alignment, Wrap, BestFit, MinSize, MaxSize, LineSpacing) =
        (look.Value, look.Font, look.FontSize, look.Alignment, look.Wrap, look.BestFit, look.MinSize, look.MaxSize, look.LineSpacing);

    /// <summary>The width of the text on one line at <see cref="FontSize"/>, in local units (for fitting a rectangle to it).</summary>
    public float PreferredWidth => MeasureUnwrapped().Width;

    /// <summary>The size the text is drawn at, in local units: with best fit, the size that fits the rectangle.</summary>
    public float DrawnFontSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var scale = RectTransform.WorldScale.Y;
            var size = TextLayout.Create(CurrentRequest()).FontSize;
            return scale > 0 ? size / scale : size;
        }
    }

    /// <summary>The height of the text wrapped at the rectangle's width, in local units.</summary>
    public float PreferredHeight
    {
        get
        {
            var scale = RectTransform.WorldScale.Y;
            var size = TextRenderer.Measure(CurrentRequest() with { BestFit = false });
            return scale > 0 ? size.Height / scale : size.Height;
        }
    }

    private (float Width, float Height) MeasureUnwrapped()
    {
        var scale = RectTransform.WorldScale;
        var size = TextRenderer.Measure(CurrentRequest() with { Wrap = false, BestFit = false });
        return (scale.X > 0 ? size.Width / scale.X : size.Width, scale.Y > 0 ? size.Height / scale.Y : size.Height);
    }

    protected override void DrawInto(DrawContext context, Rect worldRect, Color color)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var request = CurrentRequest();
        if (_raster is null || _raster.IsReleased || request != _lastRequest)
        {
            if (ChangesOften && _raster is not null) TextRenderer.Forget(_lastRequest);
            _raster = TextRenderer.Render(request);
            _lastRequest = request;
        }
        context.List.Quad(_raster, Place(worldRect, _raster.Width, _raster.Height), color);
    }

    /// <summary>Places a raster inside the rectangle by the alignment (a raster of the box's size fills it).</summary>
    private Rect Place(Rect area, int width, int height)
    {
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = area.X + (area.Width - width) * column / 2f;
        var y = area.Y + (area.Height - height) * (2 - row) / 2f;
        return new Rect(x, y, width, height);
    }
}
