using BenchmarkDotNet.Attributes;
using SkiaSharp;

namespace Tamblewick.Engine.Bench;

/// <summary>
/// One portrait frame (1080×1920) drawn by the software renderer: a background, avatar layers at the 800×1000
/// canvas size with tints, a clipped grid of part buttons with thumbnails and labels, translucent bands and a
/// rotated badge; about 300 quads, a quarter of them text. The draw list is built anew each frame, as the engine
/// does, with the labels' rasters taken from the text cache (or rasterised again when it is cleared).
/// </summary>
[MemoryDiagnoser]
public class SoftwareFrameBenchmark
{
    private const int Width = 1080, Height = 1920;
    private readonly DrawList _list = new() { ClearColor = new Color(0.98f, 0.95f, 0.9f) };
    private readonly List<Texture2D> _textures = new();
    private SoftwareRenderer _renderer = null!;
    private Texture2D _background = null!, _button = null!;
    private List<Texture2D> _layers = null!, _thumbnails = null!;

    /// <summary>False: every label is rasterised again before the frame (as after a language change).</summary>
    [Params(true, false)]
    public bool TextCached { get; set; }

    public int QuadCount => _list.Count;

    [GlobalSetup]
    public void Setup()
    {
        _renderer = new SoftwareRenderer();
        _background = Picture(540, 960, new SKColor(120, 190, 240));
        _layers = Enumerable.Range(0, 14).Select(i => Picture(800, 1000, new SKColor((byte)(40 + i * 15), 120, 200))).ToList();
        _thumbnails = Enumerable.Range(0, 24).Select(i => Picture(256, 256, new SKColor(200, (byte)(i * 10), 90))).ToList();
        _button = Picture(64, 64, SKColors.White);
        BuildList();
        _renderer.Render(_list, Width, Height);
        Console.WriteLine($"// frame of {_list.Count} draw commands");
    }

    private void BuildList()
    {
        _list.Clear();
        _list.Quad(_background, new Rect(0, 0, Width, Height), Color.White);
        for (var i = 0; i < _layers.Count; i++)
            _list.Quad(_layers[i], new Rect(140, 700, 800, 1000), i % 3 == 0 ? new Color(0.9f, 0.7f, 0.5f) : Color.White);

        _list.PushClip(new Rect(0, 0, Width, 680));
        for (var i = 0; i < 68; i++)
        {
            var x = 20 + (i % 4) * 265;
            var y = 20 + (i / 4) * 160 - 1400; // a scrolled list: most rows lie outside the clip
            _list.Quad(_button, new Rect(x, y + 1400, 250, 150), new Color(1, 1, 1, 0.95f));
            _list.Quad(_thumbnails[i % _thumbnails.Count], new Rect(x + 10, y + 1440, 100, 100), Color.White);
            _list.Quad(Label($"Part {i}", 120, 40), new Rect(x + 120, y + 1460, 120, 40), Color.White);
            _list.Solid(new Rect(x, y + 1400, 250, 4), new Color(0.2f, 0.2f, 0.3f, 0.5f));
        }
        _list.PopClip();
        _list.Solid(new Rect(0, 1780, Width, 140), new Color(0, 0, 0, 0.4f));
        _list.Quad(Label("Create your avatar", 700, 100), new Rect(190, 1800, 700, 100), Color.White);
        _list.Quad(_button, new Rect(980, 1820, 80, 80), new Color(1, 0.8f, 0.2f, 1), 30);
    }

    private Texture2D Picture(int w, int h, SKColor colour)
    {
        var t = new Texture2D(w, h);
        using (var canvas = new SKCanvas(t.Bitmap))
        using (var paint = new SKPaint { Color = colour, IsAntialias = true })
            canvas.DrawRoundRect(new SKRect(w * 0.1f, h * 0.1f, w * 0.9f, h * 0.9f), w * 0.1f, h * 0.1f, paint);
        _textures.Add(t);
        return t;
    }

    private static Texture2D Label(string text, int w, int h) => TextRenderer.Render(
        new TextRequest(text, null, 28, new Color(0.17f, 0.17f, 0.23f), TextAlign.MiddleCenter, false, true, 10, 28, w, h));

    [Benchmark]
    public void RenderFrame()
    {
        if (!TextCached) TextRenderer.ClearCache();
        BuildList();
        _renderer.Render(_list, Width, Height);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TextRenderer.ClearCache();
        foreach (var t in _textures) t.Dispose();
        _renderer.Dispose();
    }
}
