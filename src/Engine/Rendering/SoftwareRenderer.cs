using SkiaSharp;

namespace Tamblewick.Engine;

/// <summary>
/// Draws a frame's draw list into a Skia bitmap: the headless host, offscreen captures and window-less exports use it.
/// Draw lists are y-up with the origin at the bottom left; Skia is y-down, so every rectangle is flipped here.
/// The frame and the renderer's copies of textures use the platform's native pixel order, for which Skia's
/// blitters are several times faster than for RGBA; each copy is made once per texture version, together with
/// half-size levels for pictures drawn much smaller than they are. Copies not drawn for a while are dropped, so
/// textures nobody disposes are not kept alive by the renderer. The frame is kept between renders and only the part
/// a new list changes is drawn again (<see cref="FrameDamage"/>).
/// </summary>
public sealed class SoftwareRenderer : IRenderer
{
    /// <summary>Frames after which an image of a texture that was not drawn is dropped.</summary>
    private const int UnusedImageFrames = 120;
    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private static readonly SKColorType NativeColorType = SKImageInfo.PlatformColorType;

    private readonly Dictionary<long, TextureCopy> _images = new();
    private readonly SKPaint _paint = new() { IsAntialias = false };
    private readonly FrameDamage _damage = new();
    private SKBitmap? _frame;
    private long _frameNumber;

    /// <summary>The last rendered frame (top row first, the platform's native pixel order), or null before the first frame.</summary>
    public SKBitmap? Frame => _frame;
    public int Width => _frame?.Width ?? 0;
    public int Height => _frame?.Height ?? 0;
    /// <summary>Textures the renderer holds an image of now.</summary>
    public int CachedImageCount => _images.Count;

    /// <summary>Pictures in the native order are drawn from their own pixels.</summary>
    public SKColorType PictureColorType => NativeColorType;

    public void Render(DrawList list, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_frame is null || _frame.Width != width || _frame.Height != height)
        {
            _frame?.Dispose();
            _frame = new SKBitmap(new SKImageInfo(width, height, NativeColorType, SKAlphaType.Premul));
            _damage.Forget();
        }
        _frameNumber++;
        CopyNewTextures(list);
        FrameTrace.Step("copies");
        var extent = _damage.Next(list, width, height, out var region);
        FrameTrace.Step(FrameTrace.Enabled ? $"damage({extent} " + string.Join(",", _damage.Regions.Select(r => $"{r.Width}x{r.Height}")) + ")" : "");
        if (extent == FrameDamage.Extent.Whole)
        {
            Prepare(list, height, null);
            FrameTrace.Step("prepare");
            DrawBands(_frame, new SKRect(0, 0, width, height), ToSkColor(list.ClearColor));
        }
        else if (extent == FrameDamage.Extent.Part)
        {
            // Only the damaged regions, cleared and drawn again through clips, all at once on the cores; the rest of
            // the frame stays.
            Prepare(list, height, new Rect(region.X, region.Y, region.Width, region.Height));
            _areas.Clear();
            foreach (var part in _damage.Regions) _areas.Add(Flip(new Rect(part.X, part.Y, part.Width, part.Height), height));
            DrawAreas(_frame, _areas, ToSkColor(list.ClearColor));
        }
        LastDamage = extent == FrameDamage.Extent.Part ? region : extent == FrameDamage.Extent.Whole ? new RectInt(0, 0, width, height) : null;
        LastDamageRegions = extent == FrameDamage.Extent.Part ? _damage.Regions : LastDamage is { } all ? [all] : [];
        DropUnusedImages();
    }

    /// <summary>The part of the frame the last render drew (none when nothing changed), origin bottom left.</summary>
    public RectInt? LastDamage { get; private set; }

    /// <summary>The regions the last render drew again, within <see cref="LastDamage"/> (one when it drew all).</summary>
    public IReadOnlyList<RectInt> LastDamageRegions { get; private set; } = [];

    /// <summary>
    /// Areas of at least this many pixels are drawn in horizontal bands on several cores at once: every band runs
    /// the same steps through its own clip, so the pixels are those of one pass. Smaller areas are drawn in one.
    /// </summary>
    internal int ParallelFromPixels { get; init; } = 160_000;

    /// <summary>
    /// True draws a large turned picture only where its blocks of rows have pixels: elsewhere its filtered samples
    /// are transparent and leave the frame as it is, so the pixels are those of drawing its whole rectangle.
    /// </summary>
    internal bool SkipsTransparentRows { get; init; } = true;

    /// <summary>
    /// How far (in picture pixels) around a pixel with content a turned picture can be sampled to anything but
    /// transparency: one for bilinear sampling, and one more so rounding at the area's edge never matters.
    /// </summary>
    private const float ContentReach = 2;

    /// <summary>The most bands an area is cut into.</summary>
    internal int MaxBands { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// True draws pictures from their own pixels instead of native-order copies, and tints through a colour filter
    /// instead of keeping tinted copies: for a renderer that paints now and then (a group's picture), where copies
    /// would only double the memory of every picture it draws.
    /// </summary>
    public bool SharesPixels { get; init; }

    /// <summary>
    /// Paints a region of a list's screen (bottom-left based) into a texture of the region's size, replacing its
    /// pixels, on all cores when it is large. The caller marks the texture changed.
    /// </summary>
    public void RenderInto(Texture2D target, DrawList list, RectInt region)
    {
        using var painting = PrepareInto(target, list, region);
        painting.Draw();
    }

    /// <summary>
    /// Works out a <see cref="RenderInto"/> on this thread and returns the drawing, which may run on another thread:
    /// it holds the pixels of the target and of every picture it draws, so releasing those textures meanwhile
    /// frees nothing it reads. Nothing else may use this renderer until the drawing has ended.
    /// </summary>
    /// <remarks>
    /// With <paramref name="findRows"/> the drawing also finds where the target has pixels, block by block of rows
    /// (<see cref="ContentRows"/>), for a renderer that draws it turned.
    /// </remarks>
    public PreparedPainting PrepareInto(Texture2D target, DrawList list, RectInt region, bool findRows = false)
    {
        var held = PrepareSteps(target, list, region);
        var into = Share(target.Bitmap);
        held.Add(into);
        var clear = ToSkColor(list.ClearColor);
        var version = target.Version;
        return new PreparedPainting(() =>
        {
            DrawBands(into, new SKRect(0, 0, region.Width, region.Height), clear);
            if (findRows) FindRows(target, version, into, null, []);
        }, held);
    }

    /// <summary>Where a painted picture has pixels, from an earlier picture's and the areas painted since when it has them.</summary>
    private static void FindRows(Texture2D target, int version, SKBitmap pixels, ContentRows? earlier, IReadOnlyList<SKRect> painted)
    {
        using var pixmap = pixels.PeekPixels();
        target.ScannedRows = (version, ContentRows.Rescan(pixmap, earlier, painted));
    }

    /// <summary>
    /// A <see cref="PrepareInto"/> of a whole target that starts from <paramref name="previous"/>, a picture of the
    /// same size painted from an earlier list: the drawing copies its pixels and paints again only the regions
    /// (bottom-left based) where the two lists draw differently (<see cref="FrameDamage"/>), so the pixels are
    /// those of a whole painting at a fraction of its cost (a part put on changes only its own place).
    /// </summary>
    public PreparedPainting PrepareChangesInto(Texture2D target, Texture2D previous, DrawList list, IReadOnlyList<RectInt> changed)
    {
        if (previous.Width != target.Width || previous.Height != target.Height)
            throw new ArgumentException("the previous picture must have the target's size", nameof(previous));
        var held = PrepareSteps(target, list, new RectInt(0, 0, target.Width, target.Height));
        var (into, from) = (Share(target.Bitmap), Share(previous.Bitmap));
        held.Add(into);
        held.Add(from);
        var areas = new List<SKRect>(changed.Count);
        foreach (var r in changed) areas.Add(Flip(new Rect(r.X, r.Y, r.Width, r.Height), target.Height));
        var clear = ToSkColor(list.ClearColor);
        var version = target.Version;
        var earlier = previous.ScannedRows is { } rows && rows.Version == previous.Version ? rows.Rows : null;
        return new PreparedPainting(() =>
        {
            using (var pixels = from.PeekPixels()) pixels.ReadPixels(into.Info, into.GetPixels(), into.RowBytes);
            if (areas.Count > 0) DrawAreas(into, areas, clear);
            FindRows(target, version, into, earlier, areas);
        }, held);
    }

    /// <summary>
    /// Works out the steps of a painting of a list's region into a texture and returns shares of the pixels of every
    /// picture they draw.
    /// </summary>
    private List<SKBitmap> PrepareSteps(Texture2D target, DrawList list, RectInt region)
    {
        _frameNumber++;
        // Held first: pixels on the GPU alone come back to memory here, on this thread, for the drawing elsewhere.
        var held = new List<SKBitmap>();
        foreach (var cmd in list.Commands)
            if (cmd is { Kind: DrawKind.Quad, Texture: { IsReleased: false } texture }) held.Add(Share(texture.Bitmap));
        CopyNewTextures(list);
        // Flipped at the region's top, so the region's top-left corner is the texture's first pixel.
        var top = region.Y + region.Height;
        Prepare(list, top, null, -region.X);
        // Nothing is drawn outside the steps' rectangles, so their bounds stand for a scan of the pixels.
        if (list.ClearColor.A == 0) target.ScannedContent = (target.Version, StepBounds(region.Width, region.Height));
        DropUnusedImages();
        return held;
    }

    /// <summary>A bitmap over the same pixels, which stay allocated while either bitmap lives.</summary>
    private static SKBitmap Share(SKBitmap bitmap)
    {
        var share = new SKBitmap();
        if (bitmap.ExtractSubset(share, new SKRectI(0, 0, bitmap.Width, bitmap.Height))) return share;
        share.Dispose();
        throw new InvalidOperationException("a picture without pixels cannot be painted from or into");
    }

    /// <summary>
    /// The pixels the prepared steps can touch within a w × h target, with a pixel around them as a scan gives
    /// (empty when nothing is drawn); a clip only makes it smaller, so it is left out.
    /// </summary>
    private SKRectI StepBounds(int w, int h)
    {
        var bounds = SKRect.Empty;
        foreach (var step in _steps)
        {
            if (step.Kind is not (DrawKind.Quad or DrawKind.Solid)) continue;
            var r = step.Dest;
            if (step.Turn != 0)
            {
                // Turned (and softened) steps spread up to their filter's reach beyond their turned corners.
                r.Inflate(MathF.Max(3 * r.Width / Math.Max(1, step.Source.Width), 3), MathF.Max(3 * r.Height / Math.Max(1, step.Source.Height), 3));
                var turn = SKMatrix.CreateRotationDegrees(-step.Turn, step.Pivot.X, step.Pivot.Y);
                r = turn.MapRect(r);
            }
            bounds = bounds.IsEmpty ? r : SKRect.Union(bounds, r);
        }
        if (bounds.IsEmpty) return SKRectI.Empty;
        var left = Math.Max(0, (int)MathF.Floor(bounds.Left) - 1);
        var top = Math.Max(0, (int)MathF.Floor(bounds.Top) - 1);
        var right = Math.Min(w, (int)MathF.Ceiling(bounds.Right) + 1);
        var bottom = Math.Min(h, (int)MathF.Ceiling(bounds.Bottom) + 1);
        return right <= left || bottom <= top ? SKRectI.Empty : new SKRectI(left, top, right, bottom);
    }

    /// <summary>
    /// Draws only a region of a list's screen (bottom-left based, in a screen <paramref name="screenHeight"/> pixels
    /// high) into a new texture of the region's size, leaving the frame alone: offscreen captures such as GIF frames.
    /// </summary>
    public Texture2D RenderToTexture(DrawList list, RectInt region, int screenHeight)
    {
        var texture = new Texture2D(region.Width, region.Height) { Name = "capture" };
        using (var canvas = new SKCanvas(texture.Bitmap))
        {
            canvas.Clear(ToSkColor(list.ClearColor));
            canvas.Translate(-region.X, -(screenHeight - region.Y - region.Height));
            Execute(canvas, list, screenHeight);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Draws a list onto any canvas whose y-down height is <paramref name="height"/>.</summary>
    public void Execute(SKCanvas canvas, DrawList list, int height)
    {
        CopyNewTextures(list);
        Prepare(list, height, null);
        Play(canvas, _paint);
    }

    private readonly List<SKRect> _areas = new();
    private readonly List<SKRect> _bands = new();

    /// <summary>
    /// Clears and draws the prepared steps within <paramref name="area"/> (y-down) of the bitmap: in one pass, or
    /// in row bands on all cores when the area is large.
    /// </summary>
    private void DrawBands(SKBitmap target, SKRect area, SKColor clear)
    {
        _areas.Clear();
        _areas.Add(area);
        DrawAreas(target, _areas, clear);
    }

    /// <summary>
    /// Clears and draws the prepared steps within areas (y-down) of the bitmap that share no pixels: the large ones
    /// cut in row bands, all bands drawn together on the cores (one pass when there is only one).
    /// </summary>
    private void DrawAreas(SKBitmap target, List<SKRect> areas, SKColor clear)
    {
        _bands.Clear();
        foreach (var area in areas) CutInBands(area);
        if (_bands.Count == 1)
        {
            DrawBand(target, _bands[0], clear, _paint);
            return;
        }
        Parallel.For(0, _bands.Count, i =>
        {
            using var paint = new SKPaint { IsAntialias = false };
            DrawBand(target, _bands[i], clear, paint);
        });
    }

    private void CutInBands(SKRect area)
    {
        var top = (int)MathF.Floor(area.Top);
        var bottom = (int)MathF.Ceiling(area.Bottom);
        var pixels = (long)(bottom - top) * (long)area.Width;
        // Bands of ~20,000 pixels: a region that moves (a turned, filtered figure) costs far more per pixel than a
        // plain copy, so even a mid-sized one is worth every core.
        var bands = pixels < ParallelFromPixels || MaxBands < 2 ? 1 : (int)Math.Clamp(pixels / Math.Max(1, ParallelFromPixels / 8), 2, MaxBands);
        if (bands == 1)
        {
            _bands.Add(area);
            return;
        }
        var rows = (bottom - top + bands - 1) / bands;
        for (var i = 0; i < bands; i++)
        {
            var from = top + i * rows;
            var to = Math.Min(bottom, from + rows);
            if (to > from) _bands.Add(new SKRect(area.Left, MathF.Max(area.Top, from), area.Right, MathF.Min(area.Bottom, to)));
        }
    }

    private void DrawBand(SKBitmap target, SKRect band, SKColor clear, SKPaint paint)
    {
        using var canvas = new SKCanvas(target);
        canvas.ClipRect(band);
        canvas.Clear(clear);
        Play(canvas, paint);
    }

    /// <summary>
    /// Works out every drawing step of a list on the calling thread (the copies, levels and tinted images it needs,
    /// trimmed rectangles, sampling), so drawing them touches nothing shared and can run on several threads.
    /// Only what overlaps <paramref name="only"/> (y-up) is kept.
    /// </summary>
    private void Prepare(DrawList list, int height, Rect? only, float shiftX = 0)
    {
        foreach (var step in _steps) step.Content?.Dispose();
        _steps.Clear();
        var clipDepth = 0;
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    _steps.Add(new Step { Kind = DrawKind.PushClip, Dest = Shift(Flip(cmd.Dest, height), shiftX) });
                    clipDepth++;
                    break;
                case DrawKind.PopClip:
                    if (clipDepth == 0) break;
                    _steps.Add(new Step { Kind = DrawKind.PopClip });
                    clipDepth--;
                    break;
                case DrawKind.Solid:
                    if (only is { } s && !s.Overlaps(FrameDamage.Bounds(cmd))) break;
                    var dest = Shift(Flip(cmd.Dest, height), shiftX);
                    _steps.Add(new Step { Kind = DrawKind.Solid, Dest = dest, Turn = cmd.Rotation, Pivot = new SKPoint(dest.MidX, dest.MidY), Tint = cmd.Tint });
                    break;
                case DrawKind.Quad:
                    if (only is { } q && !q.Overlaps(FrameDamage.Bounds(cmd)))
                    {
                        KeepCopy(cmd.Texture);
                        break;
                    }
                    if (PrepareQuad(cmd, height, shiftX) is { } step) _steps.Add(step);
                    break;
            }
        }
    }

    private static SKRect Shift(SKRect r, float x) => x == 0 ? r : new SKRect(r.Left + x, r.Top, r.Right + x, r.Bottom);

    private Step? PrepareQuad(in DrawCommand cmd, int height, float shiftX)
    {
        if (cmd.Texture is not { IsReleased: false } texture) return null;
        var dest = Shift(Flip(cmd.Dest, height), shiftX);
        var source = new SKRect(cmd.Source.X, cmd.Source.Y, cmd.Source.XMax, cmd.Source.YMax);
        if (source.Width <= 0 || source.Height <= 0) return null;
        var scale = MathF.Min(dest.Width / source.Width, dest.Height / source.Height);
        var copy = CopyOf(texture);
        var pivot = new SKPoint(dest.MidX, dest.MidY);
        if (!Trim(copy.Content, ref source, ref dest)) return null;
        var (level, image, sx, sy) = copy.LevelFor(scale);
        source = new SKRect(source.Left * sx, source.Top * sy, source.Right * sx, source.Bottom * sy);

        var rotated = cmd.Rotation != 0;
        // Beyond a source edge that reaches the picture's content bounds there are only transparent pixels.
        var clear = source.Left <= copy.Content.Left && source.Top <= copy.Content.Top
            && source.Right >= copy.Content.Right && source.Bottom >= copy.Content.Bottom;
        var sampling = Linear;
        if (!rotated && OneToOne(source, ref dest)) sampling = Nearest;
        var tint = cmd.Tint;
        var tinted = tint.R < 1f || tint.G < 1f || tint.B < 1f;
        if (tinted && !SharesPixels && copy.TintedLevel(level, tint, _frameNumber) is { } pretinted)
        {
            image = pretinted;
            tinted = false;
        }
        var softEdges = rotated && clear;
        return new Step
        {
            Kind = DrawKind.Quad, Dest = dest, Source = source, Image = image, Sampling = sampling, Turn = cmd.Rotation,
            Pivot = pivot, Tint = tint, Filter = tinted, SoftEdges = softEdges,
            Content = softEdges && level == 0 && SkipsTransparentRows && copy.Rows() is { } rows ? rows.Clip(source, dest, ContentReach) : null,
            // A picture with a transparent border can repeat its edge pixels outwards, which draws faster.
            Beyond = copy.HasClearBorder ? SKShaderTileMode.Clamp : SKShaderTileMode.Decal,
        };
    }

    /// <summary>Draws the prepared steps onto a canvas with the given paint; reads nothing but the steps.</summary>
    private void Play(SKCanvas canvas, SKPaint paint)
    {
        var baseDepth = canvas.SaveCount;
        var clipDepth = 0;
        foreach (ref readonly var step in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps))
        {
            switch (step.Kind)
            {
                case DrawKind.PushClip:
                    canvas.Save();
                    canvas.ClipRect(step.Dest);
                    clipDepth++;
                    break;
                case DrawKind.PopClip:
                    if (clipDepth == 0) break;
                    canvas.Restore();
                    clipDepth--;
                    break;
                case DrawKind.Solid:
                    DrawSolid(canvas, paint, step);
                    break;
                case DrawKind.Quad:
                    DrawQuad(canvas, paint, step);
                    break;
            }
        }
        canvas.RestoreToCount(baseDepth);
    }

    private static void DrawSolid(SKCanvas canvas, SKPaint paint, in Step step)
    {
        var rotated = BeginRotation(canvas, step);
        paint.Reset();
        paint.IsAntialias = rotated;
        paint.Color = ToSkColor(step.Tint);
        canvas.DrawRect(step.Dest, paint);
        if (rotated) canvas.Restore();
    }

    private static void DrawQuad(SKCanvas canvas, SKPaint paint, in Step step)
    {
        var rotated = BeginRotation(canvas, step);
        // Not antialiased: a pixel is left out only when its centre lies outside, where sampling reads transparency.
        if (step.Content is { } content) canvas.ClipPath(content, SKClipOperation.Intersect, antialias: false);
        paint.Reset();
        paint.IsAntialias = rotated && !step.SoftEdges;
        var tint = step.Tint;
        var image = step.Image!;
        if (step.Filter)
        {
            using var filter = TintFilter(tint);
            paint.ColorFilter = filter;
            DrawImage(canvas, image, step, step.Sampling, paint);
            paint.ColorFilter = null;
        }
        else
        {
            paint.Color = SKColors.White.WithAlpha(ToByte(tint.A));
            DrawImage(canvas, image, step, step.Sampling, paint);
        }
        if (tint.Brightens)
        {
            using var extra = TintFilter(tint.Excess());
            paint.ColorFilter = extra;
            paint.Color = SKColors.White;
            paint.BlendMode = SKBlendMode.Plus;
            DrawImage(canvas, image, step, Linear, paint);
            paint.BlendMode = SKBlendMode.SrcOver;
            paint.ColorFilter = null;
        }
        if (rotated) canvas.Restore();
    }

    /// <summary>
    /// A turned picture whose surroundings are transparent is drawn as a larger rectangle filled from the picture
    /// with transparency beyond it: the filtering softens its edges as antialiasing would, and every pixel depends
    /// only on where it lies, not on the clip it is drawn through, so a frame drawn in bands equals one drawn whole.
    /// </summary>
    private static void DrawImage(SKCanvas canvas, SKImage image, in Step step, SKSamplingOptions sampling, SKPaint paint)
    {
        if (!step.SoftEdges)
        {
            canvas.DrawImage(image, step.Source, step.Dest, sampling, paint);
            return;
        }
        var (src, dst) = (step.Source, step.Dest);
        var kx = dst.Width / src.Width;
        var ky = dst.Height / src.Height;
        var toDest = SKMatrix.CreateScaleTranslation(kx, ky, dst.Left - src.Left * kx, dst.Top - src.Top * ky);
        using var shader = image.ToShader(step.Beyond, step.Beyond, sampling, toDest);
        paint.Shader = shader;
        // Far enough out that the filter reads nothing but transparency where the rectangle ends.
        var padX = MathF.Max(3 * kx, 3);
        var padY = MathF.Max(3 * ky, 3);
        canvas.DrawRect(new SKRect(dst.Left - padX, dst.Top - padY, dst.Right + padX, dst.Bottom + padY), paint);
        paint.Shader = null;
    }

    /// <summary>One prepared drawing step: y-down rectangles, the image to sample and how.</summary>
    private struct Step
    {
        public DrawKind Kind;
        public SKRect Dest;
        public SKRect Source;
        public SKImage? Image;
        public SKSamplingOptions Sampling;
        /// <summary>Degrees counter-clockwise on screen, around <see cref="Pivot"/>.</summary>
        public float Turn;
        public SKPoint Pivot;
        public Color Tint;
        /// <summary>The tint's colour still has to be applied through a colour filter.</summary>
        public bool Filter;
        /// <summary>A turned picture with nothing but transparent pixels beyond its source (see DrawQuad).</summary>
        public bool SoftEdges;
        /// <summary>How the picture is read beyond its own pixels when <see cref="SoftEdges"/> is set.</summary>
        public SKShaderTileMode Beyond;
        /// <summary>Where a turned picture can show anything (see <see cref="ContentRows"/>); null: all of it.</summary>
        public SKPath? Content;
    }

    private readonly List<Step> _steps = new();

    /// <summary>
    /// Cuts the source to the part of the texture that has any pixels (and the destination with it), so the
    /// transparent margins of a picture (a part on a canvas as large as the figure) cost nothing. False when
    /// nothing of the source shows.
    /// </summary>
    private static bool Trim(SKRectI content, ref SKRect source, ref SKRect dest)
    {
        if (content.Left <= source.Left && content.Top <= source.Top && content.Right >= source.Right && content.Bottom >= source.Bottom) return true;
        var cut = new SKRect(MathF.Max(source.Left, content.Left), MathF.Max(source.Top, content.Top),
            MathF.Min(source.Right, content.Right), MathF.Min(source.Bottom, content.Bottom));
        if (cut.Width <= 0 || cut.Height <= 0) return false;
        var kx = dest.Width / source.Width;
        var ky = dest.Height / source.Height;
        dest = new SKRect(dest.Left + (cut.Left - source.Left) * kx, dest.Top + (cut.Top - source.Top) * ky,
            dest.Right - (source.Right - cut.Right) * kx, dest.Bottom - (source.Bottom - cut.Bottom) * ky);
        source = cut;
        return true;
    }

    /// <summary>
    /// A picture drawn at its own pixel size (vector rasters are made at the size they are drawn) is copied pixel
    /// for pixel onto whole pixels instead of being resampled.
    /// </summary>
    private static bool OneToOne(SKRect source, ref SKRect dest)
    {
        if (MathF.Abs(dest.Width - source.Width) > 0.5f || MathF.Abs(dest.Height - source.Height) > 0.5f) return false;
        if (source.Left != MathF.Floor(source.Left) || source.Top != MathF.Floor(source.Top)) return false;
        var left = MathF.Round(dest.Left);
        var top = MathF.Round(dest.Top);
        dest = new SKRect(left, top, left + source.Width, top + source.Height);
        return true;
    }

    /// <summary>
    /// Modulating by the premultiplied tint multiplies every channel, alpha included, which is the
    /// channel-by-channel tint of the unpremultiplied colours.
    /// </summary>
    private static SKColorFilter TintFilter(Color tint) => SKColorFilter.CreateBlendMode(ToSkColor(tint), SKBlendMode.Modulate);

    /// <summary>Rotates the canvas around the step's pivot; counter-clockwise on screen is negative in Skia.</summary>
    private static bool BeginRotation(SKCanvas canvas, in Step step)
    {
        if (step.Turn == 0) return false;
        canvas.Save();
        canvas.RotateDegrees(-step.Turn, step.Pivot.X, step.Pivot.Y);
        return true;
    }

    /// <summary>
    /// Makes the copies of textures drawn for the first time (a screen that opens, a part put on) together, in
    /// parallel, before drawing: converting and scanning each is a pass over all its pixels.
    /// </summary>
    private void CopyNewTextures(DrawList list)
    {
        _fresh.Clear();
        foreach (var cmd in list.Commands)
        {
            if (cmd is not { Kind: DrawKind.Quad, Texture: { IsReleased: false } texture }) continue;
            if (_images.TryGetValue(texture.Id, out var cached) && cached.Texture == texture) continue; // kept, or changing pixels
            // Copied when first drawn, after the others: its painting ends meanwhile.
            if (texture.IsBeingPainted) continue;
            if (!_fresh.Contains(texture)) _fresh.Add(texture);
        }
        if (_fresh.Count < 2) return;
        var copies = new TextureCopy[_fresh.Count];
        // Pixels on the GPU alone are read back here, on this thread, for the copies made on the cores.
        var sources = new (SKBitmap, bool)[_fresh.Count];
        for (var i = 0; i < sources.Length; i++) sources[i] = _fresh[i].PixelsToCopy();
        // Pictures in the native order whose bounds are known cost next to nothing: those are copied here, as the
        // cores may be busy (a figure painted beside the frame) and waiting for them costs more than the work.
        var work = 0L;
        for (var i = 0; i < sources.Length; i++) work += TextureCopy.PixelsToPass(_fresh[i], sources[i], SharesPixels);
        if (work < ParallelFromPixels)
            for (var i = 0; i < copies.Length; i++) copies[i] = new TextureCopy(_fresh[i], sources[i], SharesPixels);
        else Parallel.For(0, _fresh.Count, i => copies[i] = new TextureCopy(_fresh[i], sources[i], SharesPixels));
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i].LastFrame = _frameNumber;
            _images[_fresh[i].Id] = copies[i];
        }
        _fresh.Clear();
    }

    private readonly List<Texture2D> _fresh = new();

    private TextureCopy CopyOf(Texture2D texture)
    {
        if (_images.TryGetValue(texture.Id, out var cached) && cached.Version == texture.Version && cached.Texture == texture)
        {
            cached.LastFrame = _frameNumber;
            return cached;
        }
        // A texture whose pixels change (a playing clip) is drawn from its own pixels rather than copied anew each time.
        var changing = cached is not null && cached.Texture == texture;
        cached?.Dispose();
        var copy = new TextureCopy(texture, texture.PixelsToCopy(), sharePixels: changing || SharesPixels, scanContent: !changing) { LastFrame = _frameNumber };
        _images[texture.Id] = copy;
        return copy;
    }

    /// <summary>A texture left out of a partial redraw is still on screen, so its copy counts as used.</summary>
    private void KeepCopy(Texture2D? texture)
    {
        if (texture is not null && _images.TryGetValue(texture.Id, out var copy) && copy.Texture == texture) copy.LastFrame = _frameNumber;
    }

    private void DropUnusedImages()
    {
        if (_frameNumber % 30 != 0) return;
        var stale = _images.Where(kv => kv.Value.Texture.IsReleased || _frameNumber - kv.Value.LastFrame > UnusedImageFrames)
            .Select(kv => kv.Key).ToList();
        foreach (var id in stale) ForgetTexture(id);
    }

    public Texture2D ReadPixels(RectInt rect)
    {
        if (_frame is null) return new Texture2D(rect.Width, rect.Height) { Name = "screen" };
        return new Texture2D(PictureCodec.CopyRect(_frame, rect)) { Name = "screen" };
    }

    /// <summary>The whole last frame as PNG bytes (an empty 1×1 picture before the first frame).</summary>
    public byte[] EncodePng() => _frame is null ? PictureCodec.EncodePng(new Texture2D(1, 1)) : PictureCodec.EncodePng(_frame);

    public void ForgetTexture(long textureId)
    {
        if (_images.Remove(textureId, out var cached)) cached.Dispose();
    }

    public void Dispose()
    {
        foreach (var c in _images.Values) c.Dispose();
        _images.Clear();
        _paint.Dispose();
        _frame?.Dispose();
        _frame = null;
    }

    /// <summary>A y-up rectangle of a frame <paramref name="height"/> pixels high as a Skia rectangle.</summary>
    public static SKRect Flip(Rect r, int height) => new(r.X, height - r.YMax, r.XMax, height - r.Y);

    internal static SKColor ToSkColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// A texture's pixels in native order, with half-size levels made when first needed. A picture drawn at a
    /// scale below one half is sampled from the level at which it is drawn between half and full size, so strong
    /// downscaling averages instead of skipping pixels.
    /// </summary>
    private sealed class TextureCopy : IDisposable
    {
        /// <summary>Tinted copies kept per texture: a few colours, as a layer or label shows one at a time.</summary>
        private const int MaxTints = 4;

        private readonly List<SKImage> _levels = new();
        private readonly Dictionary<(int Level, uint Rgb), TintedImage> _tints = new();
        private readonly bool _sharesPixels;

        /// <summary>
        /// A copy of the texture's pixels in <paramref name="source"/>: the texture's own, or a read-back of pixels the
        /// GPU alone keeps, which the copy owns (converted, or drawn from when already in the native order).
        /// </summary>
        public TextureCopy(Texture2D texture, (SKBitmap Pixels, bool Owned) source, bool sharePixels = false, bool scanContent = true)
        {
            Texture = texture;
            Version = texture.Version;
            var pixels = source.Pixels;
            // Pixels already in the native order are drawn from where they are: a copy would only cost time and memory.
            var native = pixels.ColorType == NativeColorType && pixels.AlphaType == SKAlphaType.Premul;
            if (source.Owned) _levels.Add(native ? Kept(pixels) : NativeCopy(pixels));
            else
            {
                _sharesPixels = sharePixels || native;
                _levels.Add(_sharesPixels ? Shared(pixels) : NativeCopy(pixels));
                if (_sharesPixels) texture.SharePixels();
            }
            Content = scanContent ? ContentOf(texture, pixels) : new SKRectI(0, 0, texture.Width, texture.Height);
            if (source.Owned) pixels.Dispose();
        }

        /// <summary>The texture's pixels that are not fully transparent, with a pixel around them for sampling.</summary>
        public SKRectI Content { get; }

        /// <summary>Pixels a copy of these pixels passes over: to convert them, to find their bounds, or both.</summary>
        public static long PixelsToPass(Texture2D texture, (SKBitmap Pixels, bool Owned) source, bool sharePixels)
        {
            var pixels = (long)source.Pixels.Width * source.Pixels.Height;
            var native = source.Pixels.ColorType == NativeColorType && source.Pixels.AlphaType == SKAlphaType.Premul;
            var converted = !native && (source.Owned || !sharePixels);
            var scanned = texture.ScannedContent is { } known && known.Version == texture.Version;
            return (converted ? pixels : 0) + (scanned ? 0 : pixels);
        }

        /// <summary>True when the two outermost rows and columns are transparent (also at half size).</summary>
        public bool HasClearBorder => Content.Left >= 2 && Content.Top >= 2 && Content.Right <= Texture.Width - 2 && Content.Bottom <= Texture.Height - 2;

        /// <summary>Pictures of at least this many pixels are copied and scanned in row bands on several cores.</summary>
        private const int BandedFromPixels = 400_000;

        /// <summary>Row bands for a picture: one for small ones, else one per 100,000 pixels up to the cores.</summary>
        private static int BandsFor(int w, int h) =>
            (long)w * h < BandedFromPixels ? 1 : (int)Math.Clamp((long)w * h / 100_000, 1, Math.Min(h, Environment.ProcessorCount));

        private static SKRectI ContentOf(Texture2D texture, SKBitmap bitmap)
        {
            if (texture.ScannedContent is { } known && known.Version == texture.Version) return known.Bounds;
            var (w, h) = (bitmap.Width, bitmap.Height);
            var bands = BandsFor(w, h);
            var found = new PixelBounds.Rows[bands];
            var rows = (h + bands - 1) / bands;
            if (bands == 1) found[0] = PixelBounds.Scan(bitmap, 0, h);
            else Parallel.For(0, bands, i => found[i] = PixelBounds.Scan(bitmap, i * rows, Math.Min(h, (i + 1) * rows)));
            var bounds = PixelBounds.Union(found, w, h);
            texture.ScannedContent = (texture.Version, bounds);
            return bounds;
        }

        /// <summary>An image over the texture's own pixels: valid while the texture lives and keeps this version.</summary>
        private static SKImage Shared(SKBitmap bitmap)
        {
            using var pixmap = bitmap.PeekPixels();
            return SKImage.FromPixels(pixmap);
        }

        /// <summary>An image that keeps the bitmap's pixels alive after the bitmap is disposed.</summary>
        private static SKImage Kept(SKBitmap bitmap)
        {
            bitmap.SetImmutable();
            return SKImage.FromBitmap(bitmap);
        }

        public Texture2D Texture { get; }
        public int Version { get; }
        public long LastFrame { get; set; }

        /// <summary>Pictures of at least this many pixels are drawn turned only where their rows have pixels.</summary>
        private const int RowsFromPixels = 100_000;

        /// <summary>
        /// Where the picture has pixels, block by block of rows: found by whoever painted it, or scanned here once per
        /// version; none for a small picture, or one whose pixels change without being scanned (a playing clip).
        /// </summary>
        public ContentRows? Rows()
        {
            if ((long)Texture.Width * Texture.Height < RowsFromPixels) return null;
            if (Texture.ScannedRows is { } known && known.Version == Version) return known.Rows;
            if (Texture.ScannedContent is not { } scanned || scanned.Version != Version) return null;
            using var pixels = _levels[0].PeekPixels();
            if (pixels is null) return null;
            var rows = ContentRows.Scan(pixels);
            Texture.ScannedRows = (Version, rows);
            return rows;
        }

        /// <summary>The image to sample for a drawing scale, and the factors from texture pixels to its pixels.</summary>
        public (int Level, SKImage Image, float ScaleX, float ScaleY) LevelFor(float scale)
        {
            var level = 0;
            var factor = 1f;
            while (scale / factor < 0.5f && _levels[level].Width > 1 && _levels[level].Height > 1)
            {
                level++;
                factor *= 0.5f;
                if (level == _levels.Count) _levels.Add(HalfOf(_levels[level - 1]));
            }
            var image = _levels[level];
            // Odd sizes round up when halving, so the factors follow the level's real size.
            return level == 0
                ? (0, image, 1f, 1f)
                : (level, image, image.Width / (float)_levels[0].Width, image.Height / (float)_levels[0].Height);
        }

        /// <summary>
        /// A level with a tint's colour (not its alpha) already applied, once the same tint has been drawn in two
        /// frames: filtering every pixel through a colour filter costs several times a plain draw, and tints
        /// mostly stay put. A tint seen for the first time gives none, so an animated colour costs no copies.
        /// </summary>
        public SKImage? TintedLevel(int level, Color tint, long frame)
        {
            var rgb = ToSkColor(tint.WithAlpha(1f));
            var key = (level, (uint)rgb);
            if (_tints.TryGetValue(key, out var entry))
            {
                entry.LastFrame = frame;
                if (entry.Image is null && entry.FirstFrame != frame) entry.Image = Tinted(_levels[level], rgb);
                return entry.Image;
            }
            if (_tints.Count >= MaxTints)
            {
                var oldest = _tints.MinBy(kv => kv.Value.LastFrame);
                oldest.Value.Image?.Dispose();
                _tints.Remove(oldest.Key);
            }
            _tints[key] = new TintedImage { FirstFrame = frame, LastFrame = frame };
            return null;
        }

        private static SKImage Tinted(SKImage image, SKColor rgb)
        {
            using var surface = SKSurface.Create(new SKImageInfo(image.Width, image.Height, NativeColorType, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            using var filter = SKColorFilter.CreateBlendMode(rgb, SKBlendMode.Modulate);
            using var paint = new SKPaint { ColorFilter = filter };
            surface.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
            return surface.Snapshot();
        }

        private static SKImage NativeCopy(SKBitmap bitmap)
        {
            using var pixmap = bitmap.PeekPixels();
            if (bitmap.ColorType == NativeColorType) return SKImage.FromPixelCopy(pixmap);
            var (w, h) = (bitmap.Width, bitmap.Height);
            var info = new SKImageInfo(w, h, NativeColorType, SKAlphaType.Premul);
            using var native = new SKBitmap(info);
            var bands = BandsFor(w, h);
            if (bands == 1) pixmap.ReadPixels(info, native.GetPixels(), native.RowBytes);
            else
            {
                var rows = (h + bands - 1) / bands;
                var (target, rowBytes) = (native.GetPixels(), native.RowBytes);
                Parallel.For(0, bands, i =>
                {
                    var (y0, y1) = (i * rows, Math.Min(h, (i + 1) * rows));
                    if (y1 <= y0) return;
                    using var part = pixmap.ExtractSubset(new SKRectI(0, y0, w, y1))!;
                    part.ReadPixels(new SKImageInfo(w, y1 - y0, NativeColorType, SKAlphaType.Premul), target + y0 * rowBytes, rowBytes);
                });
            }
            native.SetImmutable(); // the image then shares these converted pixels instead of copying them again
            return SKImage.FromBitmap(native);
        }

        /// <summary>Half the size; linear sampling at exactly half scale averages each 2×2 block.</summary>
        private static SKImage HalfOf(SKImage image)
        {
            var info = new SKImageInfo(Math.Max(1, (image.Width + 1) / 2), Math.Max(1, (image.Height + 1) / 2), NativeColorType, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            surface.Canvas.DrawImage(image, new SKRect(0, 0, image.Width, image.Height), new SKRect(0, 0, info.Width, info.Height), Linear, paint);
            return surface.Snapshot();
        }

        public void Dispose()
        {
            foreach (var level in _levels) level.Dispose();
            if (_levels.Count > 0 && _sharesPixels) Texture.StopSharingPixels();
            _levels.Clear();
            foreach (var t in _tints.Values) t.Image?.Dispose();
            _tints.Clear();
        }
    }

    private sealed class TintedImage
    {
        public SKImage? Image { get; set; }
        public long FirstFrame { get; init; }
        public long LastFrame { get; set; }
    }
}

/// <summary>
/// A painting worked out by <see cref="SoftwareRenderer.PrepareInto"/>: <see cref="Draw"/> paints it (on any one
/// thread), then lets go of the pixels it held.
/// </summary>
public sealed class PreparedPainting : IDisposable
{
    private readonly Action _draw;
    private readonly List<SKBitmap> _held;

    internal PreparedPainting(Action draw, List<SKBitmap> held) => (_draw, _held) = (draw, held);

    public void Draw()
    {
        try { _draw(); }
        finally { Dispose(); }
    }

    public void Dispose()
    {
        foreach (var b in _held) b.Dispose();
        _held.Clear();
    }
}
