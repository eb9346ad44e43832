using SkiaSharp;
using Svg.Skia;

namespace Tamblewick.Engine;

/// <summary>
/// SVG artwork rasterised at exactly the pixel size it is drawn, so a frame draws its rasters one to one with no
/// resampling. Rasters are kept for a few sizes; older sizes are released. On screen, a size not rasterised yet
/// while another size exists (a picture that grows in an animation, a resized window) is drawn from the nearest
/// raster for now and rasterised on a worker thread; the frame after it arrives draws it exactly. Rasters can be
/// prepared ahead of time from any thread (<see cref="Prepare(int, int)"/>); a frame that asks for one still being
/// prepared paints the bands left with the worker instead of painting it again. A raster may hold only a part of the
/// picture at a size (<see cref="RasterView"/>: a backdrop larger than the stage, rasterised where it shows).
/// </summary>
public sealed class SvgPicture : IVectorPicture, IDisposable
{
    public const int MaxCachedSizes = 3;
    /// <summary>A size not drawn for this many frames is released at the picture's next use (a screen that shows it smaller now).</summary>
    public const int UnusedFrames = 120;
    /// <summary>
    /// An idle window builds few frames: a size not drawn in the last <see cref="UnusedFramesAtLeast"/> frames built
    /// and not for this many seconds is released as well (a panel closed that drew it).
    /// </summary>
    public const double UnusedSeconds = 1.5;
    /// <summary>Sizes drawn in the frames built just before stay whatever the time: the next frame may draw them again.</summary>
    public const int UnusedFramesAtLeast = 2;
    /// <summary>Rasters are capped at this many pixels a side.</summary>
    public const int MaxSide = 8192;

    private readonly SKPicture _picture;
    private readonly SKRect _bounds;
    private readonly object _lock = new();
    private readonly List<Raster> _rasters = new();
    /// <summary>Rasters being painted ahead on a worker: a frame that needs one joins its painting instead of painting it again.</summary>
    private readonly List<Painting> _painting = new();
    private (int W, int H)? _pending;
    private (int W, int H) _asked;
    private long _askedFrame = long.MinValue;
    private int _drawing; // rasters being drawn on any thread; the parsed picture outlives them
    private long _uses;

    private SvgPicture(SKPicture picture, string name)
    {
        _picture = picture;
        _bounds = picture.CullRect;
        Name = name;
    }

    public string Name { get; }
    public float Width => _bounds.Width;
    public float Height => _bounds.Height;

    /// <summary>How many raster sizes are held now.</summary>
    public int CachedSizeCount
    {
        get { lock (_lock) return _rasters.Count; }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>True while a worker paints a raster of it.</summary>
    internal bool PaintsAhead
    {
        get { lock (_lock) return _painting.Count > 0; }
    }

    /// <summary>Parses SVG text; null when it is no drawable SVG. Safe on any thread.</summary>
    public static SvgPicture? FromText(string svgText, string name = "") => FromText(svgText, name, out var error) ?? Warn(error);

    /// <summary>Parses SVG text without logging; the reason it is none comes back in <paramref name="error"/>.</summary>
    public static SvgPicture? FromText(string svgText, string name, out string? error)
    {
        error = null;
        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(svgText);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0) return null;
            return new SvgPicture(Detached(picture), name);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = $"[SvgPicture] cannot read {name}: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// A picture of its own that plays the parsed one. The parser's picture belongs to its document, which keeps the
    /// whole element tree and its drawing model on the managed heap (~80 KB a picture); every garbage collection
    /// would copy those until they settle in the oldest generation. This one holds only Skia's native recording.
    /// </summary>
    private static SKPicture Detached(SKPicture parsed)
    {
        using var recorder = new SKPictureRecorder();
        recorder.BeginRecording(parsed.CullRect).DrawPicture(parsed);
        return recorder.EndRecording();
    }

    private static SvgPicture? Warn(string? error)
    {
        if (error is not null) Debug.LogWarning(error);
        return null;
    }

    public static SvgPicture? FromFile(string path)
    {
        try
        {
            return File.Exists(path) ? FromText(File.ReadAllText(path), path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[SvgPicture] cannot read {path}: {ex.Message}");
            return null;
        }
    }

    private static (int Width, int Height) Clamp(int w, int h) => (Math.Clamp(w, 1, MaxSide), Math.Clamp(h, 1, MaxSide));

    /// <summary>A raster of exactly this size (within the caps), made now when it is not cached.</summary>
    public Texture2D Rasterise(int pixelWidth, int pixelHeight) => Get(pixelWidth, pixelHeight, standIn: false);

    /// <summary>
    /// For drawing on screen: the raster of this size when there is one; else, when another size exists, that one
    /// stretched for now while this size is rasterised off the app thread; else a raster made now.
    /// </summary>
    public Texture2D RasteriseForScreen(int pixelWidth, int pixelHeight) => Get(pixelWidth, pixelHeight, standIn: true);

    /// <summary>Makes the raster of this size unless it exists (any thread; for pictures about to be shown).</summary>
    public void Prepare(int pixelWidth, int pixelHeight) => Prepare(RasterView.Whole(pixelWidth, pixelHeight), long.MinValue, -1);

    /// <summary>
    /// Makes a raster of this part unless one that covers it exists (any thread; for parts about to be shown); the
    /// raster that covers it, none when the picture is gone or another worker is still painting it.
    /// </summary>
    public Texture2D? Prepare(RasterView part) => Prepare(part, long.MinValue, -1);

    /// <summary>
    /// Makes the raster of this size for the screen of that number (<see cref="ScreenManager.Loads"/>), the one to
    /// open next (any thread). When that screen opens, the closing screen's sizes are not kept to stand in.
    /// </summary>
    public void PrepareForScreen(int pixelWidth, int pixelHeight, long screen)
    {
        Prepare(RasterView.Whole(pixelWidth, pixelHeight), long.MinValue, screen);
        // The sizes the next screen makes needless go now, on the app thread, where no older size is being drawn (a
        // picture held still on screen may not be asked for again before the change).
        if (EngineHost.HasCurrent) EngineHost.Current.MainThread.Post(TrimNow);
    }

    private void TrimNow()
    {
        lock (_lock)
            if (!IsDisposed) Trim(CurrentFrame());
    }

    /// <summary>
    /// The same, for a size asked for on screen in the given frame (a raster made for a size that was drawn may stand
    /// in for others) on the given screen, or <see cref="long.MinValue"/> for one made ahead of its use (for the given
    /// screen, -1 for none).
    /// </summary>
    private Texture2D? Prepare(RasterView asked, long askedFrame, long askedOnScreen)
    {
        var view = Clamp(asked);
        Painting painting;
        lock (_lock)
        {
            if (IsDisposed) return null;
            if (Covering(view) is { } held) return held.Texture;
            // Another worker paints it: its pixels are not for anyone to read until it is done.
            if (PaintingOf(view) is not null) return null;
            painting = new Painting(NewRaster(view), view, BandsFor(view));
            _painting.Add(painting);
        }
        var texture = painting.Texture;
        try { Paint(painting, parallel: false); }
        catch (ObjectDisposedException)
        {
            lock (_lock) _painting.Remove(painting);
            texture.Dispose();
            return null;
        }
        lock (_lock)
        {
            _painting.Remove(painting);
            // A frame that joined the painting holds the raster already.
            if (painting.Joined) return texture;
            var made = IsDisposed ? null : Covering(view);
            if (IsDisposed || made is not null)
            {
                texture.Dispose();
                return made?.Texture;
            }
            // Not trimmed here: another thread may be drawing an older size; the app thread trims on its next use.
            _rasters.Add(new Raster(view, texture) { Frame = askedFrame, DrawnAt = CurrentTime(), LastUse = ++_uses, AskedOnScreen = askedOnScreen });
            return texture;
        }
    }

    /// <summary>Releases the raster of this size if it was made ahead and never drawn (a part scrolled out of view).</summary>
    public void LetGoUndrawn(int pixelWidth, int pixelHeight)
    {
        var (w, h) = Clamp(pixelWidth, pixelHeight);
        lock (_lock)
        {
            if (Find(w, h) is not { Frame: long.MinValue } undrawn) return;
            _rasters.Remove(undrawn);
            undrawn.Texture.Dispose();
        }
    }

    /// <summary>Releases the raster of this size, drawn or not, unless it was handed out in this frame.</summary>
    public void LetGoUnlessDrawnNow(int pixelWidth, int pixelHeight)
    {
        var (w, h) = Clamp(pixelWidth, pixelHeight);
        var frame = CurrentFrame();
        lock (_lock)
        {
            if (Find(w, h) is not { } raster || raster.Frame == frame) return;
            _rasters.Remove(raster);
            raster.Texture.Dispose();
        }
    }

    private Texture2D Get(int pixelWidth, int pixelHeight, bool standIn)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var (w, h) = Clamp(pixelWidth, pixelHeight);
        var frame = CurrentFrame();
        lock (_lock)
        {
            if (Find(w, h) is { } hit) return UseAndTrim(hit, frame, exact: true);
            // A size that changes every frame (a picture that breathes or grows) keeps the stand-in; once the same
            // size is asked for in two frames running, it is rasterised exactly. A stand-in stretched well beyond its
            // pixels (a picture growing in from nothing) would show blurred, so a sharper one is made at once: a small
            // one now, like a first raster, a larger one on a worker; it stands in for the sizes asked for next.
            if (standIn && Nearest(w, h) is { } near && !(ShowsBlurred(near, w, h) && (long)w * h <= SmallRasterPixels))
            {
                if ((_asked == (w, h) && _askedFrame == frame - 1) || ShowsBlurred(near, w, h)) RasteriseLater(w, h, frame);
                if (_askedFrame != frame) (_asked, _askedFrame) = ((w, h), frame);
                return UseAndTrim(near, frame, exact: false);
            }
        }
        return Make(RasterView.Whole(w, h), frame, out _);
    }

    /// <summary>
    /// A raster that holds this part of the picture (the part itself, or a larger part or the whole picture at the
    /// same size when one is held), made now when there is none; <paramref name="held"/> tells which pixels it holds.
    /// </summary>
    public Texture2D RasterisePart(RasterView part, out RasterView held)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var view = Clamp(part);
        var frame = CurrentFrame();
        lock (_lock)
        {
            if (Covering(view) is { } hit)
            {
                held = hit.View;
                return UseAndTrim(hit, frame, exact: true);
            }
        }
        return Make(view, frame, out held);
    }

    /// <summary>
    /// A new raster drawn now, or at the end of the frame's draw list with the frame's other first rasters; when a
    /// worker is painting one that holds the part, this frame paints its bands left with it instead.
    /// </summary>
    private Texture2D Make(RasterView view, long frame, out RasterView held)
    {
        // While a frame's draw list is built, first rasters are made together at its end, on all cores.
        var batch = RasterBatch.Current;
        Painting? painting;
        lock (_lock)
        {
            painting = PaintingOf(view);
            if (painting is not null) painting.Joined = true;
        }
        var joined = painting is not null;
        painting ??= new Painting(NewRaster(view), view, BandsFor(view));
        var texture = painting.Texture;
        try
        {
            if (batch is null) PaintAndTrace(painting);
        }
        catch (ObjectDisposedException)
        {
            if (!joined) texture.Dispose();
            throw;
        }
        held = painting.View;
        lock (_lock)
        {
            var raster = new Raster(painting.View, texture);
            _rasters.Add(raster);
            Use(raster, frame, exact: true);
            Trim(frame);
        }
        batch?.Add(() => PaintAndTrace(painting));
        return texture;
    }

    /// <summary>Someone waits for these (a tapped part, a screen that opens): each is drawn on every core it can use.</summary>
    private void PaintAndTrace(Painting painting)
    {
        var began = FrameTrace.Begins();
        Paint(painting, parallel: true);
        FrameTrace.Ended(began, "raster", painting.Texture.Name);
    }

    /// <summary>A raster being painted on a worker that holds the part (under the lock).</summary>
    private Painting? PaintingOf(RasterView part)
    {
        foreach (var p in _painting)
            if (p.View.Covers(part)) return p;
        return null;
    }

    /// <summary>The part's full size within the caps, the part cut to it.</summary>
    private static RasterView Clamp(RasterView part)
    {
        var (fw, fh) = Clamp(part.FullWidth, part.FullHeight);
        var x = Math.Clamp(part.X, 0, fw - 1);
        var y = Math.Clamp(part.Y, 0, fh - 1);
        return new RasterView(fw, fh, x, y, Math.Clamp(part.Width, 1, fw - x), Math.Clamp(part.Height, 1, fh - y));
    }

    private Raster? Find(int w, int h)
    {
        foreach (var r in _rasters)
            if (r.View.IsWhole && r.Width == w && r.Height == h && !r.Texture.IsReleased) return r;
        return null;
    }

    /// <summary>The smallest raster held that covers the part (the part itself when it is held).</summary>
    private Raster? Covering(RasterView part)
    {
        Raster? best = null;
        foreach (var r in _rasters)
            if (r.View.Covers(part) && !r.Texture.IsReleased && (best is null || (long)r.Width * r.Height < (long)best.Width * best.Height))
                best = r;
        return best;
    }

    /// <summary>
    /// The drawn size nearest to this one. A raster prepared ahead and never drawn does not stand in: it was made for a
    /// size that was expected, and a different size asked for means the expectation was wrong.
    /// </summary>
    private Raster? Nearest(int w, int h) =>
        _rasters.Where(r => r.View.IsWhole && !r.Texture.IsReleased && r.Frame != long.MinValue).MinBy(r => Math.Abs(r.Width - w) + Math.Abs(r.Height - h));

    /// <summary>Marks a raster drawn in this frame, at its own size (exact) or standing in for another.</summary>
    private Texture2D Use(Raster r, long frame, bool exact)
    {
        r.LastUse = ++_uses;
        r.Frame = frame;
        r.DrawnAt = CurrentTime();
        if (exact) r.AskedOnScreen = ScreenManager.Loads;
        return r.Texture;
    }

    /// <summary>Uses a raster and drops sizes gone unused or beyond the limit (rasters made on workers add sizes).</summary>
    private Texture2D UseAndTrim(Raster r, long frame, bool exact)
    {
        var texture = Use(r, frame, exact);
        if (_rasters.Count > 1) Trim(frame);
        return texture;
    }

    /// <summary>Rasters up to this many pixels are cheap enough to make in the frame that asks for them.</summary>
    private const int SmallRasterPixels = 40_000;

    /// <summary>True when the raster drawn at this size would be stretched by more than a quarter.</summary>
    private static bool ShowsBlurred(Raster stand, int w, int h) => w > stand.Width * 1.25f || h > stand.Height * 1.25f;

    /// <summary>One size at a time on a worker; the host's loop is woken when it is ready.</summary>
    private void RasteriseLater(int w, int h, long askedFrame)
    {
        if (_pending is not null) return;
        _pending = (w, h);
        var host = EngineHost.HasCurrent ? EngineHost.Current : null;
        var screen = ScreenManager.Loads;
        _ = Task.Run(() =>
        {
            try { Prepare(RasterView.Whole(w, h), askedFrame, screen); }
            finally
            {
                lock (_lock) _pending = null;
                host?.Schedule.Wake();
            }
        });
    }

    /// <summary>
    /// A raster in the pixel order the screen's renderer draws from (the software renderer's native order
    /// headless), so the frame that first shows it draws it without converting a copy first.
    /// </summary>
    private Texture2D NewRaster(RasterView view) => new(view.Width, view.Height, EngineHost.HasCurrent && EngineHost.Current.Renderer is { } screen ? screen.PictureColorType : SKColorType.Rgba8888)
    {
        Name = view.IsWhole ? $"{Name}@{view.Width}x{view.Height}" : $"{Name}@{view.FullWidth}x{view.FullHeight}[{view.X},{view.Y} {view.Width}x{view.Height}]",
    };

    /// <summary>Rasters of at least this many pixels are drawn in row bands (~60,000 pixels each).</summary>
    private const int BandedFromPixels = 250_000;

    private static int BandsFor(RasterView view)
    {
        var (w, h) = (view.Width, view.Height);
        return (long)w * h >= BandedFromPixels ? (int)Math.Clamp((long)w * h / 60_000, 2, Math.Min(h, Environment.ProcessorCount)) : 1;
    }

    /// <summary>
    /// Paints the raster's bands not taken yet (any thread; in parallel on several cores, or one after another on a
    /// worker) and waits for those other threads are painting; the parsed picture outlives the drawing. Each band plays
    /// the picture through its own clip of whole rows: the picture of one pass, though Skia rounds a few edge pixels
    /// differently.
    /// </summary>
    private void Paint(Painting painting, bool parallel)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            _drawing++;
        }
        try
        {
            if (parallel && painting.Bands > 1) Parallel.For(0, painting.Bands, _ => painting.PaintNext(PaintRows));
            else while (painting.PaintNext(PaintRows)) { }
            painting.WaitForBands();
        }
        finally
        {
            bool last;
            lock (_lock) last = --_drawing == 0 && IsDisposed;
            if (last) _picture.Dispose();
        }
    }

    /// <summary>
    /// A raster painted in row bands that any thread may join: each takes the next band nobody took yet, and the one
    /// that finishes the last band marks the raster painted. Each band is scanned for its pixels as soon as it is
    /// painted, while its rows are still in the cache, so the renderer that first draws the raster need not scan it.
    /// </summary>
    private sealed class Painting(Texture2D texture, RasterView view, int bands)
    {
        private readonly PixelBounds.Rows[] _found = new PixelBounds.Rows[bands];
        private readonly ManualResetEventSlim _painted = new();
        private int _taken = -1;
        private int _left = bands;

        public Texture2D Texture { get; } = texture;
        public RasterView View { get; } = view;
        public int Bands { get; } = bands;
        /// <summary>Set (under the picture's lock) once a frame took the raster while a worker painted it.</summary>
        public bool Joined { get; set; }

        /// <summary>Paints the next band nobody took; false when none is left.</summary>
        public bool PaintNext(Func<SKBitmap, RasterView, int, int, PixelBounds.Rows> paintRows)
        {
            var band = Interlocked.Increment(ref _taken);
            if (band >= Bands) return false;
            try
            {
                if (!Texture.IsReleased)
                {
                    var (w, h) = (Texture.Width, Texture.Height);
                    var rows = (h + Bands - 1) / Bands;
                    _found[band] = paintRows(Texture.Bitmap, View, band * rows, Math.Min(h, (band + 1) * rows));
                }
            }
            finally
            {
                if (Interlocked.Decrement(ref _left) == 0) Finish();
            }
            return true;
        }

        /// <summary>Waits until every band is painted, by whichever thread took it.</summary>
        public void WaitForBands() => _painted.Wait();

        private void Finish()
        {
            if (!Texture.IsReleased)
            {
                Texture.Apply();
                Texture.ScannedContent = (Texture.Version, PixelBounds.Union(_found, Texture.Width, Texture.Height));
            }
            _painted.Set();
        }
    }

    private PixelBounds.Rows PaintRows(SKBitmap bitmap, RasterView view, int top, int bottom)
    {
        if (bottom <= top) return new PixelBounds.Rows(-1, -1, 0, -1);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.ClipRect(new SKRect(0, top, bitmap.Width, bottom));
            canvas.Translate(-view.X, -view.Y);
            canvas.Scale(view.FullWidth / _bounds.Width, view.FullHeight / _bounds.Height);
            canvas.Translate(-_bounds.Left, -_bounds.Top);
            canvas.DrawPicture(_picture);
        }
        return PixelBounds.Scan(bitmap, top, bottom);
    }

    /// <summary>
    /// Drops sizes not drawn for a while, sizes drawn only on an earlier screen once this screen draws one (the
    /// editor's sizes of an avatar the result screen shows smaller), all but the size drawn last once one is made for
    /// the next screen, and the least recently used sizes beyond the limit, but never one handed out in this frame. A
    /// raster prepared ahead and not drawn yet stays until the limit needs its place.
    /// </summary>
    private void Trim(long frame)
    {
        if (frame >= 0)
        {
            var now = CurrentTime();
            var screen = ScreenManager.Loads;
            var drawnOnThisScreen = _rasters.Any(r => r.AskedOnScreen == screen);
            // Once a size is made for the screen that opens next, this screen's other sizes are not needed again: only
            // the one drawn last stays, to draw until the change.
            var drawnLast = _rasters.Any(r => r.Frame == long.MinValue && r.AskedOnScreen == screen + 1)
                ? _rasters.Where(r => r.Frame != long.MinValue).MaxBy(r => r.LastUse)
                : null;
            foreach (var stale in _rasters.Where(r => r.Frame != long.MinValue && r.Frame != frame &&
                         (frame - r.Frame > UnusedFrames || (frame - r.Frame > UnusedFramesAtLeast && now - r.DrawnAt > UnusedSeconds) || (drawnOnThisScreen && r.AskedOnScreen != screen) || (drawnLast is not null && r != drawnLast))).ToList())
            {
                _rasters.Remove(stale);
                stale.Texture.Dispose();
            }
        }
        while (_rasters.Count > MaxCachedSizes)
        {
            var oldest = _rasters.Where(r => r.Frame != frame).MinBy(r => r.LastUse);
            if (oldest is null) return;
            _rasters.Remove(oldest);
            oldest.Texture.Dispose();
        }
    }

    /// <summary>
    /// The screen that drew this picture is closing: of the sizes it drew only the one drawn last is kept, to stand in
    /// for the next screen's size until that is made, unless a size was made ahead for the next screen. Sizes made
    /// ahead and not drawn yet stay.
    /// </summary>
    internal void LeaveScreen()
    {
        lock (_lock)
        {
            // Plain loops: this runs for every picture in the frame that opens a screen.
            Raster? kept = null;
            var next = ScreenManager.Loads + 1;
            var madeForNext = false;
            foreach (var r in _rasters)
            {
                if (r.Frame == long.MinValue) madeForNext |= r.AskedOnScreen == next;
                else if (kept is null || r.LastUse > kept.LastUse) kept = r;
            }
            if (kept is null) return;
            for (var i = _rasters.Count - 1; i >= 0; i--)
            {
                var r = _rasters[i];
                if (r.Frame == long.MinValue || (r == kept && !madeForNext)) continue;
                _rasters.RemoveAt(i);
                r.Texture.Dispose();
            }
        }
    }

    /// <summary>The host's frame number; without a host every call counts as a frame of its own.</summary>
    private long CurrentFrame() => EngineHost.HasCurrent ? EngineHost.Current.Clock.FrameCount : -1 - _uses;

    /// <summary>The host's clock in seconds, idle turns included; 0 without a host.</summary>
    private static double CurrentTime() => EngineHost.HasCurrent ? EngineHost.Current.Clock.Now : 0;

    public void Dispose()
    {
        lock (_lock)
        {
            if (IsDisposed) return;
            IsDisposed = true;
            foreach (var r in _rasters) r.Texture.Dispose();
            _rasters.Clear();
            if (_drawing > 0) return; // the last raster being drawn frees the picture
        }
        _picture.Dispose();
    }

    private sealed class Raster(RasterView view, Texture2D texture)
    {
        public RasterView View { get; } = view;
        public int Width => View.Width;
        public int Height => View.Height;
        public Texture2D Texture { get; } = texture;
        public long LastUse { get; set; }
        /// <summary>The last frame it was drawn in, at its size or standing in for another (MinValue: made ahead, not drawn yet).</summary>
        public long Frame { get; set; }
        /// <summary>The clock's time at <see cref="Frame"/>.</summary>
        public double DrawnAt { get; set; }
        /// <summary>The screen (<see cref="ScreenManager.Loads"/>) on which its own size was last asked for, -1 for none.</summary>
        public long AskedOnScreen { get; set; } = -1;
    }
}
