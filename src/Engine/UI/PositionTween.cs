using System.Numerics;

namespace Tamblewick.Engine;

/// <summary>
/// Moves its element's anchored position: <see cref="PlayIn"/> from <see cref="From"/> to <see cref="To"/> on the
/// entry curve, <see cref="PlayOut"/> back from wherever it is to <see cref="From"/> on the exit curve, each over
/// <see cref="Duration"/> seconds of frame time. A new play replaces a running one (its done callback is dropped).
/// </summary>
public class PositionTween : Component
{
    private Vector2 _start;
    private Vector2 _end;
    private Ease _ease;
    private float _elapsed;
    private Action? _done;

    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float Duration { get; set; } = 0.3f;
    public Ease EntryCurve { get; set; } = Ease.EaseOut;
    public Ease ExitCurve { get; set; } = Ease.EaseIn;
    /// <summary>Plays the entry each time the element becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) PlayIn();
    }

    public void PlayIn()
    {
        RectTransform.AnchoredPosition = From;
        Play(From, To, EntryCurve, null);
    }

    public void PlayOut(Action? done = null) => Play(RectTransform.AnchoredPosition, From, ExitCurve, done);

    /// <summary>Ends a running motion where it would end, and calls its done callback.</summary>
    public void Finish()
    {
        if (!IsPlaying) return;
        _elapsed = Duration;
        Advance(0);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        Advance(Time.DeltaTime);
        if (IsPlaying) RequestFrame();
    }

    private void Play(Vector2 start, Vector2 end, Ease ease, Action? done)
    {
        _start = start;
        _end = end;
        _ease = ease;
        _elapsed = 0;
        _done = done;
        IsPlaying = true;
        if (Duration <= 0) Advance(0);
    }

    private void Advance(float dt)
    {
        _elapsed += dt;
        var t = Duration <= 0 ? 1f : Math.Min(1f, _elapsed / Duration);
        RectTransform.AnchoredPosition = Vector2.Lerp(_start, _end, Easing.Evaluate(_ease, t));
        if (t < 1f) return;
        IsPlaying = false;
        var done = _done;
        _done = null;
        done?.Invoke();
    }
}
