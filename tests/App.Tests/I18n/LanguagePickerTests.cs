/*
 * Checks the language picker in the settings overlay, and the labels that follow its choice, on a
 * running app. Each test lands on the start screen through OverlayTests and compares what the
 * labels show with LanguageCntrl, which holds the static language state. The picker tests also
 * open the settings first, since the picker lives in that overlay.
 */
using Tamblewick.App.Tests.Overlays;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.I18n;

public class LanguagePickerTests
{
    private const string Picker = "OverlayAppSettings/Panel/LanguagePicker";

    [Fact]
    public void The_picker_lists_every_offered_language_in_its_own_name_and_font_with_the_current_one_chosen()
    {
        // A Danish device makes the chosen entry differ from the English default, so a picker that
        // ignored the current language would fail.
        using var app = OverlayTests.OnLanding(new TestHostOptions { SystemLanguage = "Danish" });
        AppController.ShowSettings();
        app.Test.RunFrames(1);
        var dropdown = app.Test.Get(Picker).GetComponent<Dropdown>()!;
        var offered = LanguageCntrl.Dictionary.AvailableLanguages;

        Assert.Equal(offered.Select(l => l.localName), dropdown.Options);
        Assert.Equal(18, dropdown.Options.Count);
        Assert.Equal("da", offered[dropdown.Value].code);
        Assert.Equal("Dansk", app.Test.Get(Picker + "/Label").GetComponent<Text>()!.Value);

        app.Test.Tap(Picker);
        var labels = dropdown.List!.GetComponentsInChildren<LanguageDropdownLabel>();
        Assert.Equal(18, labels.Count);
        foreach (var (language, label) in offered.Zip(labels))
        {
            var text = label.GetComponent<Text>()!;
            Assert.Same(Resources.Load<FontAsset>("Fonts/" + language.font), text.Font);
            // Only the Arabic name goes through PrepareArabic before it is shown; the option list
            // above holds the raw name.
            var shown = language.type == LanguageType.ARABIC ? LanguageCntrl.PrepareArabic(language.localName) : language.localName;
            Assert.Equal(shown, text.Value);
        }
        // The toggle sits on the label's parent, the row. Single also fails when no row, or more
        // than one, is switched on.
        Assert.EndsWith(": Dansk", labels.Single(l => l.Element.Parent!.GetComponent<Toggle>()!.IsOn).Element.Parent!.Name);
    }

    [Fact]
    public void Picking_another_language_switches_the_copy_and_is_tracked_but_picking_the_current_one_is_not()
    {
        using var app = OverlayTests.OnLanding();
        AppController.ShowSettings();
        app.Test.RunFrames(1);
        var changes = 0;
        // Counting starts after the landing screen is up, so the language load at start is left
        // out.
        LanguageCntrl.OnLanguageChanged += () => changes++;

        // The app runs in English here, so this pick repeats the current choice and must raise no
        // event and log no selection.
        OverlayTests.PickLanguage(app, "English");
        Assert.Equal(0, changes);
        Assert.DoesNotContain(app.Analytics, e => e.Name.StartsWith("BUTTON_SELECT_LANGUAGE_", StringComparison.Ordinal));

        OverlayTests.PickLanguage(app, "Français");
        Assert.Equal(1, changes);
        Assert.Equal("fr", LanguageCntrl.SelectedLanguage.code);
        Assert.Equal("fr", Preferences.GetString(LanguageCntrl.PrefUserLanguage));
        Assert.Equal(["BUTTON_SELECT_LANGUAGE_FR"], app.Analytics.Where(e => e.Name.StartsWith("BUTTON_SELECT_LANGUAGE_", StringComparison.Ordinal)).Select(e => e.Name));
        Assert.Equal("Français", app.Test.Get(Picker + "/Label").GetComponent<Text>()!.Value);
        Assert.Equal("Réglages", app.Test.Get("OverlayAppSettings/Panel/Title").GetComponent<Text>()!.Value);
        Assert.StartsWith("Crée ton avatar", app.Test.Get("ButtonCreateAvatar/Label").GetComponent<Text>()!.Value);

        OverlayTests.PickLanguage(app, "العربية");
        var label = app.Test.Get(Picker + "/Label").GetComponent<Text>()!;
        Assert.Equal(LanguageCntrl.PrepareArabic("العربية"), label.Value);
        Assert.Same(LanguageCntrl.LanguageFont, label.Font);
        Assert.Contains(app.Analytics, e => e.Name == "BUTTON_SELECT_LANGUAGE_AR");
    }

    [Fact]
    public void A_label_whose_copy_id_changes_shows_the_new_copy_now_and_after_the_next_language_change()
    {
        using var app = OverlayTests.OnLanding();
        var label = app.Test.Get("ButtonCreateAvatar/Label");
        var asset = label.GetComponent<LanguageTextAsset>()!;

        // The second half proves that a language change looks up the id the component holds now,
        // not the one its layout gave it.
        asset.copyId = "settings_title";
        asset.SetText();
        Assert.Equal("Settings", label.GetComponent<Text>()!.Value);

        LanguageCntrl.SetLanguageByCode("de");
        Assert.Equal("Einstellungen", label.GetComponent<Text>()!.Value);
    }
}
