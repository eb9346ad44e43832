using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// A gentle endless float for decoration (a balloon, a cloud): the element bobs up and down by <see cref="Rise"/>,
/// drifts sideways by <see cref="Drift"/> and its image tilts by <see cref="Tilt"/> degrees, around where it stood
/// when it started, once every <see cref="Seconds"/>. It asks for about 30 frames a second while it moves.
/// </summary>
public sealed class FloatLoop : Component
{
    public float Rise { get; set; } = 16f;
    public float Drift { get; set; }
    public float Tilt { get; set; }
    public float Seconds { get; set; } = 5f;
    /// <summary>Where in the loop it starts (0 to 1), so neighbours do not move in step.</summary>
    public float Phase { get; set; }

    private Vector2 _rest;
    private float _startedAt;
    private bool _started;
    private Image? _image;

    protected internal override void Start()
    {
        _started = true;
        _rest = RectTransform.AnchoredPosition;
        _startedAt = Time.Now;
        _image = GetComponent<Image>();
    }

    protected internal override void Update()
    {
        var turn = MathF.Tau * ((Time.Now - _startedAt) / MathF.Max(0.1f, Seconds) + Phase);
        RectTransform.AnchoredPosition = _rest + new Vector2(Drift * MathF.Sin(turn * 0.5f), Rise * MathF.Sin(turn));
        if (_image is not null && Tilt != 0) _image.Rotation = Tilt * MathF.Sin(turn + 0.8f);
        RequestFrameAt(Time.Now + 1f / 30);
    }

    protected internal override void OnDisable()
    {
        if (!_started) return;
        RectTransform.AnchoredPosition = _rest;
        if (_image is not null) _image.Rotation = 0;
    }
}

/// <summary>
/// Brings its element in with a bounce each time it becomes active: after <see cref="Delay"/> seconds it grows from
/// nothing past its own size and settles back to it over <see cref="Seconds"/> (a logo arriving on its screen).
/// </summary>
public sealed class PopIn : Component
{
    public float Delay { get; set; } = 0.15f;
    public float Seconds { get; set; } = 0.8f;

    private Vector2 _rest = Vector2.One;
    private float _startedAt = -1;

    public bool IsPlaying => _startedAt >= 0;

    protected internal override void OnEnable()
    {
        if (_startedAt < 0) _rest = RectTransform.LocalScale;
        _startedAt = Time.Now;
        RectTransform.LocalScale = Vector2.Zero;
        RequestFrame();
    }

    protected internal override void Update()
    {
        if (_startedAt < 0) return;
        var t = (Time.Now - _startedAt - Delay) / MathF.Max(0.05f, Seconds);
        if (t >= 1)
        {
            RectTransform.LocalScale = _rest;
            _startedAt = -1;
            return;
        }
        // A damped spring: past full size, a little under, then settled.
        RectTransform.LocalScale = _rest * (t <= 0 ? 0 : 1 - MathF.Exp(-6.5f * t) * MathF.Cos(11f * t));
        RequestFrame();
    }

    protected internal override void OnDisable()
    {
        if (_startedAt < 0) return;
        RectTransform.LocalScale = _rest;
        _startedAt = -1;
    }
}
