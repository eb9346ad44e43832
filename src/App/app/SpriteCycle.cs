using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Shows its pictures one after another on the image of its element, looping at a fixed rate (the busy spinner).</summary>
public sealed class SpriteCycle : Component
{
    public Sprite[] Frames = [];
    public float FramesPerSecond = 12f;

    private Image? _image;
    private float _startTime;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _startTime = Time.Now;
        ShowFrame();
    }

    protected override void Update() => ShowFrame();

    private void ShowFrame()
    {
        if (_image is null || Frames.Length == 0 || FramesPerSecond <= 0) return;
        var step = (int)((Time.Now - _startTime) * FramesPerSecond);
        _image.Sprite = Frames[step % Frames.Length];
        if (Frames.Length > 1) RequestFrameAt(_startTime + (step + 1) / FramesPerSecond);
    }
}
