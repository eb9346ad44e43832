using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The language picker: a dropdown listing the offered languages by their own names, with the user's language
/// chosen. Picking another language selects it (every localised label follows); each entry of the open list is
/// shown in its own language's font. The layout wires the dropdown's value event to
/// <see cref="OnDropdownOptionSelected"/> and its list-opened event to <see cref="HandleOpenDropdown"/>.
/// </summary>
public sealed class LanguageDropdown : Component
{
    /// <summary>The dropdown on the same element, found at start when not set.</summary>
    [Optional] public Dropdown? dropdown;
    /// <summary>Shows the selected language's name in its own font; the dropdown does not write it.</summary>
    public Text? dropdownLabel;
    /// <summary>The prototype of the open list; without it the open list keeps the fonts of its layout.</summary>
    [Optional] public Element? DropDownList;

    protected override void Start()
    {
        dropdown ??= GetComponent<Dropdown>();
        if (dropdown is null)
        {
            Debug.LogError($"[LanguageDropdown] {Element.Path} has no dropdown");
            return;
        }
        var languages = LanguageCntrl.Dictionary.AvailableLanguages;
        dropdown.Options = languages.Select(l => l.localName).ToList();
        var selectedCode = LanguageCntrl.SelectedLanguage.code;
        var index = 0;
        for (var i = 0; i < languages.Length; i++)
            if (languages[i].code == selectedCode) index = i;
        dropdown.SetValueWithoutNotify(index);
    }

    protected override void OnEnable()
    {
        dropdown?.Hide();
        ShowSelectedName();
    }

    protected override void OnDisable() => dropdown?.Hide();

    public void OnDropdownOptionSelected()
    {
        if (dropdown is null) return;
        var languages = LanguageCntrl.Dictionary.AvailableLanguages;
        if (dropdown.Value < 0 || dropdown.Value >= languages.Length) return;
        var language = languages[dropdown.Value];
        if (language.code == LanguageCntrl.SelectedLanguage.code) return;
        AppController.TrackAction("BUTTON_SELECT_LANGUAGE_" + (language.code ?? "").ToUpperInvariant());
        LanguageCntrl.SetLanguage(language);
        ShowSelectedName();
    }

    /// <summary>Runs once the open list's entries exist: each entry takes its own language's font.</summary>
    public void HandleOpenDropdown()
    {
        if (DropDownList is null) return;
        foreach (var label in Element.GetComponentsInChildren<LanguageDropdownLabel>()) label.LocaliseFont();
        ScrollToChosen();
    }

    private void ShowSelectedName() =>
        LanguageCntrl.ApplyCopyToText(dropdownLabel, LanguageCntrl.SelectedLanguage.localName, false);

    /// <summary>A long list opens with the chosen entry in view.</summary>
    private void ScrollToChosen()
    {
        if (dropdown?.List?.GetComponentInChildren<ScrollRect>() is not { } scroll) return;
        if (dropdown.Options.Count > 1)
            scroll.VerticalNormalizedPosition = 1f - dropdown.Value / (float)(dropdown.Options.Count - 1);
    }
}
