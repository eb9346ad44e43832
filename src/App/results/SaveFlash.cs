/*
 * Play starts a countdown that Update runs down, requesting another frame only while time is left;
 * both draw through apply.
 */
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>A camera-flash sparkle: the image on this element lights up and fades out over <see cref="Seconds"/>.</summary>
public sealed class SaveFlash : Component
{
    public float Seconds { get; set; } = 0.45f;
    public float StartAlpha { get; set; } = 0.75f;

    private Image? _image;
    private float _left;

    public bool IsPlaying => _left > 0;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image is not null) _image.Enabled = false;
    }

    public void Play()
    {
        _left = Seconds;
        apply();
        RequestFrame();
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        apply();
        if (_left > 0) RequestFrame();
    }

    private void apply()
    {
        if (_image is null) return;
        // The last step can take _left below zero; the clamp turns that into share 0, which hides
        // the image.
        var share = Math.Clamp(_left / Seconds, 0f, 1f);
        _image.Enabled = share > 0;
        // Squaring makes the light drop fastest at first: halfway, the default alpha is 0.75 * 0.5
        // * 0.5 = 0.1875.
        _image.Color = _image.Color with { A = StartAlpha * share * share };
    }
}
