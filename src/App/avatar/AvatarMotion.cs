using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Keeps the avatar of an <see cref="AvatarDisplay"/> on the same element alive: it sways a little from its feet and
/// breathes, blinks now and then (closed lids over the eyes for a few frames), and hops when a part or a colour is
/// put on. It stays lively for <see cref="LivelySeconds"/> after it appears, after the last touch or key and after
/// the last change, then eases into the standing pose and holds still, so an app left alone builds no frames; the
/// next input or change brings it back to life. The pose scales and turns the pictures already rasterised, so
/// moving costs no new rasters. <see cref="Still"/> holds the standing pose with open eyes, for pictures that must
/// show it.
/// </summary>
public sealed class AvatarMotion : Component
{
    /// <summary>The floor line of the part canvas, measured from its bottom (930 of 1000 from the top).</summary>
    private const float FeetY = 0.07f;

    public float SwayDegrees = 1.4f;
    public float SwaySeconds = 3.6f;
    public float BreathAmount = 0.01f;
    public float HopHeight = 34f;
    public float HopSeconds = 0.42f;
    public float BlinkSeconds = 0.14f;
    public float BlinkEveryMin = 2.4f;
    public float BlinkEveryMax = 5.2f;
    public float LivelySeconds = 8f;
    /// <summary>How long the sway and breath take to fade out when settling (and in again when woken).</summary>
    public float SettleSeconds = 0.8f;

    private readonly Random _random = new(18);
    private AvatarDisplay? _display;
    private float _startedAt;
    private float _hopAt = float.NegativeInfinity;
    private float _nextBlinkAt;
    private bool _still;
    private float _lastStir;
    private float _liveliness = 1f;

    /// <summary>True holds the standing pose with open eyes (set it before capturing a still picture).</summary>
    public bool Still
    {
        get => _still;
        set
        {
            _still = value;
            if (value) Rest();
        }
    }

    /// <summary>True once the avatar has settled into the standing pose for want of input.</summary>
    public bool Settled => _liveliness <= 0 && !IsBusy;

    /// <summary>True while a hop or a blink is under way.</summary>
    public bool IsBusy => Time.Now - _hopAt < HopSeconds || Time.Now < _nextBlinkAt + BlinkSeconds && Time.Now >= _nextBlinkAt;

    protected override void Start()
    {
        _display = GetComponent<AvatarDisplay>();
        if (_display is null) return;
        _display.Changed += Hop;
        _startedAt = _lastStir = Time.Now;
        _nextBlinkAt = _startedAt + NextBlinkGap();
    }

    protected override void OnDestroy()
    {
        if (_display is not null) _display.Changed -= Hop;
    }

    protected override void OnDisable() => Rest();

    /// <summary>Starts a hop now (a part or colour was put on).</summary>
    public void Hop()
    {
        if (_still) return;
        _hopAt = _lastStir = Time.Now;
        RequestFrame();
    }

    protected override void Update()
    {
        if (_display is null || _still) return;
        var now = Time.Now;
        var t = now - _startedAt;
        if (Input.AnyThisFrame) _lastStir = now;
        var lively = now - _lastStir < LivelySeconds;
        // A frame after a long skipped stretch steps the fade by one frame's worth, so waking eases in.
        var step = Math.Min(Time.DeltaTime, 1f / 30) / SettleSeconds;
        _liveliness = Math.Clamp(_liveliness + (lively ? step : -step), 0f, 1f);
        var amount = Ease(_liveliness);

        var sway = amount * SwayDegrees * MathF.Sin(t * MathF.Tau / SwaySeconds);
        var breath = amount * BreathAmount * MathF.Sin(t * MathF.Tau / (SwaySeconds * 0.5f));
        var scale = new Vector2(1 - breath * 0.5f, 1 + breath);
        var lift = 0f;
        var sinceHop = now - _hopAt;
        var hopping = sinceHop < HopSeconds;
        if (hopping)
        {
            var u = sinceHop / HopSeconds;
            // Up and down on an arc, then a small squash where the feet land.
            lift = HopHeight * MathF.Sin(MathF.PI * Math.Min(1f, u / 0.8f));
            if (u > 0.8f) scale *= new Vector2(1 + 0.05f * MathF.Sin(MathF.PI * (u - 0.8f) / 0.2f), 1 - 0.06f * MathF.Sin(MathF.PI * (u - 0.8f) / 0.2f));
        }

        // A settled avatar does not blink; the next blink comes a while after it wakes.
        if (now >= _nextBlinkAt + BlinkSeconds || _liveliness <= 0 && now >= _nextBlinkAt) _nextBlinkAt = now + NextBlinkGap();
        var blinking = now >= _nextBlinkAt;
        _display.ShowLids(blinking);
        Place(sway, scale, lift);

        // The idle sway is slow: a frame every 30th of a second is smooth; hops and blinks get every frame. Once
        // settled it asks for nothing.
        if (hopping || blinking) RequestFrame();
        else if (_liveliness > 0) RequestFrameAt(now + 1f / 30);
    }

    private static float Ease(float x) => x * x * (3 - 2 * x);

    /// <summary>
    /// Scales the figure around its feet and turns it by <paramref name="degrees"/> around them: the pictures turn
    /// around their own centre, so the figure moves by where that centre goes when turned around the feet.
    /// </summary>
    private void Place(float degrees, Vector2 scale, float lift)
    {
        var rise = (0.5f - FeetY) * RectTransform.Size.Y * scale.Y;
        var radians = degrees * MathF.PI / 180f;
        var centreShift = new Vector2(-rise * MathF.Sin(radians), rise * (MathF.Cos(radians) - 1));
        _display!.SetPose(new Vector2(0.5f, FeetY), centreShift + new Vector2(0, lift), scale, degrees);
    }

    private void Rest()
    {
        if (_display is null) return;
        _display.ShowLids(false);
        Place(0, Vector2.One, 0);
        _hopAt = float.NegativeInfinity;
    }

    private float NextBlinkGap() => BlinkEveryMin + (float)_random.NextDouble() * (BlinkEveryMax - BlinkEveryMin);
}
