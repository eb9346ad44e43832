using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>A busy indicator: the images of its children pulse one after another.</summary>
public sealed class BusyDots : Component
{
    /// <summary>Seconds for one wave over all dots.</summary>
    public float Period = 1.2f;

    private List<Image> _dots = new();

    protected override void Awake() =>
        _dots = Element.Children.Select(c => c.GetComponent<Image>()).OfType<Image>().ToList();

    protected override void Update()
    {
        if (_dots.Count == 0 || Period <= 0) return;
        for (var i = 0; i < _dots.Count; i++)
        {
            var phase = (Time.Now / Period - i / (float)_dots.Count) % 1f;
            if (phase < 0) phase += 1f;
            var glow = MathF.Max(0f, MathF.Sin(phase * MathF.PI));
            _dots[i].Color = _dots[i].Color.WithAlpha(0.35f + 0.65f * glow);
        }
    }
}
