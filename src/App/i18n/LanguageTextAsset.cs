using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Keeps the label on its element showing the copy of one copy id in the selected language, rewriting it on every
/// language change. Components that change <see cref="copyId"/> at run time call <see cref="SetText"/> afterwards.
/// </summary>
public sealed class LanguageTextAsset : Component, IFillsLabelsAhead
{
    /// <summary>The copy id to show; none leaves the label as the layout made it.</summary>
    public string? copyId;
    /// <summary>Align the label middle right when the language is Arabic.</summary>
    public bool rightAlign;

    private Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text is null) Debug.LogWarning($"[LanguageTextAsset] {Element.Path} has no label");
        SetText();
        LanguageCntrl.OnLanguageChanged += SetText;
    }

    public void SetText()
    {
        if (!string.IsNullOrEmpty(copyId)) LanguageCntrl.SetCopy(_text, copyId, rightAlign);
    }

    /// <summary>The label as <see cref="Awake"/> fills it, on a screen built ahead (a worker), once the copy is loaded.</summary>
    public IEnumerable<Text> FillLabelsAhead()
    {
        if (!LanguageCntrl.CopyReady || string.IsNullOrEmpty(copyId) || GetComponent<Text>() is not { } label) return [];
        LanguageCntrl.SetCopy(label, copyId, rightAlign, quiet: true);
        return [label];
    }

    protected override void OnDestroy() => LanguageCntrl.OnLanguageChanged -= SetText;
}
