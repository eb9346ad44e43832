/*
 * Checks how LanguageCntrl picks, stores and applies a language, and that the shipped copy files
 * are complete. Most tests create the host without booting, so the first read of the language or a
 * copy text is what triggers the choice. From there they switch languages and read back the
 * labels, the stored preference, the change event and the log. The last test needs no host: it
 * compares the JSON copy files with each other and with the ids that code and layouts use.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class LanguageTests
{
    /// <summary>
    /// The device language may come as an English name or as a culture code such as da-DK. Japanese
    /// is not offered and gives English. A null label skips the copy check.
    /// </summary>
    [Theory]
    [InlineData("Danish", "da", "Lav din avatar!")]
    [InlineData("da-DK", "da", "Lav din avatar!")]
    [InlineData("Japanese", "en", "Create your avatar!")]
    [InlineData("Arabic", "ar", null)]
    public void Fresh_install_follows_the_device_language_and_stores_nothing(string system, string code, string? createLabel)
    {
        using var app = new AppHost(new TestHostOptions { SystemLanguage = system }, boot: false);

        Assert.Equal(code, LanguageCntrl.SelectedLanguage.code);
        // Storing the detected language would turn it into a user's choice, which wins over the
        // device language from then on.
        Assert.False(Preferences.HasKey(LanguageCntrl.PrefUserLanguage));
        if (createLabel is not null) Assert.Equal(createLabel, LanguageCntrl.GetCopy("create_avatar"));
        Assert.True(app.Test.LogContains("selected lang: " + code));
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language_and_a_code_no_longer_offered_falls_back()
    {
        // The preference is written in the callback that runs before boot, so it is there when the
        // language is first chosen.
        using (var app = new AppHost(new TestHostOptions { SystemLanguage = "Danish" }, () => Preferences.SetString("userlanguage", "fr"), boot: false))
            Assert.Equal("fr", LanguageCntrl.SelectedLanguage.code);

        using (var app = new AppHost(new TestHostOptions { SystemLanguage = "Danish" }, () => Preferences.SetString("userlanguage", "xx"), boot: false))
        {
            // The fallback is the default language, English, and not the device's Danish.
            Assert.Equal("en", LanguageCntrl.SelectedLanguage.code);
            Assert.True(app.Test.LogContains("stored language 'xx' is not offered"));
        }
    }

    [Fact]
    public void Set_language_stores_the_code_and_raises_the_event_every_time()
    {
        using var app = new AppHost(boot: false);
        var raised = 0;
        LanguageCntrl.OnLanguageChanged += () => raised++;
        // The first lookup chooses and loads the language once.
        _ = LanguageCntrl.GetCopy("create_avatar");
        Assert.Equal(1, raised);

        // The count goes from 1 to 2 for de and to 3 for setting the same language again. The
        // unknown code raises nothing and leaves de both selected and stored.
        LanguageCntrl.SetLanguageByCode("de");
        LanguageCntrl.SetLanguage(LanguageCntrl.SelectedLanguage);
        LanguageCntrl.SetLanguageByCode("nope");

        Assert.Equal(3, raised);
        Assert.Equal("de", Preferences.GetString("userlanguage"));
        Assert.Equal("de", LanguageCntrl.SelectedLanguage.code);
    }

    [Fact]
    public void Labels_on_screen_follow_a_language_change()
    {
        using var app = new AppHost(beforeBoot: AppController.AcceptTerms);
        app.RunUntilScreen("Landing");
        app.Test.RunFrames(1);
        var label = app.Test.Get("ButtonCreateAvatar/Label").GetComponent<Text>()!;
        Assert.Equal("Create your avatar!", label.Value);

        LanguageCntrl.SetLanguageByCode("da");
        // No frame runs between the switch and this read, so the label has to be updated by the
        // change event itself.
        Assert.Equal("Lav din avatar!", label.Value);

        var asset = label.GetComponent<LanguageTextAsset>()!;
        asset.copyId = "landing_settings";
        asset.SetText();
        Assert.Equal(LanguageCntrl.GetCopy("landing_settings"), label.Value);
        LanguageCntrl.SetLanguageByCode("en");
        Assert.Equal("Settings", label.Value);
    }

    [Fact]
    public void Arabic_copy_is_shaped_and_right_aligned_only_when_asked()
    {
        using var app = new AppHost(boot: false);
        LanguageCntrl.SetLanguageByCode("ar");
        var element = new Element("Label");
        EngineHost.Current.Scene.Add(element);
        var label = element.AddComponent<Text>();
        // A left alignment to start with makes it visible whether a call moves the text to the
        // right.
        label.Alignment = TextAlign.UpperLeft;

        LanguageCntrl.ApplyCopyToText(label, "مَرحَبًا 123", false);
        Assert.Equal(TextAlign.UpperLeft, label.Alignment);
        // Tashkeel dropped, Arabic-Indic digits, reading order kept: the text engine joins and orders it.
        Assert.Equal("مرحبا \u0661\u0662\u0663", label.Value);
        Assert.True(app.Test.LogContains("AA -> ApplyCopyToText() مَرحَبًا 123"));
        Assert.True(app.Test.LogContains("AA -> fixed " + label.Value));

        LanguageCntrl.SetCopy(label, "terms_header", true);
        Assert.Equal(TextAlign.MiddleRight, label.Alignment);
        // GetCopy returns the text as stored; the preparation for Arabic happens only on the way
        // to the label.
        Assert.Equal(LanguageCntrl.PrepareArabic(LanguageCntrl.GetCopy("terms_header")), label.Value);
        Assert.Equal("NotoSansArabic", label.Font?.Name);

        // Another language leaves the alignment the Arabic pass set.
        LanguageCntrl.SetLanguageByCode("en");
        LanguageCntrl.SetCopy(label, "terms_header", true);
        Assert.Equal("Before you play", label.Value);
        Assert.Equal(TextAlign.MiddleRight, label.Alignment);
    }

    [Fact]
    public void Missing_copy_ids_give_empty_texts_and_missing_copy_files_the_English_copy_with_log_lines()
    {
        using var app = new AppHost(boot: false);
        Assert.Equal("", LanguageCntrl.GetCopy("no_such_id"));
        Assert.True(app.Test.LogContains("copy id 'no_such_id' is missing"));

        var element = new Element("Label");
        EngineHost.Current.Scene.Add(element);
        var label = element.AddComponent<Text>();
        // This font object serves as a marker: finding the same instance afterwards proves that a
        // failed font load leaves the label's own font alone.
        var layoutFont = new FontAsset { Name = "FromLayout" };
        label.Font = layoutFont;

        // Neither the copy file nor the font of this made-up language exists, so one call covers
        // both fallbacks.
        LanguageCntrl.SetLanguage(new Language { name = "Test", localName = "Test", code = "zz", font = "NoSuchFont", type = LanguageType.ENGLISH });
        LanguageCntrl.SetCopy(label, "create_avatar", false);
        Assert.Equal("Create your avatar!", label.Value);
        Assert.Same(layoutFont, label.Font);
        Assert.True(app.Test.LogContains("copy 'Lang/zz' is missing; showing the English copy"));
        Assert.True(app.Test.LogContains("font 'Fonts/NoSuchFont' of Test is missing"));

        // A language without a code keeps the copy that was loaded.
        LanguageCntrl.SetLanguageByCode("en");
        LanguageCntrl.SetLanguage(new Language { code = null });
        Assert.Equal("Create your avatar!", LanguageCntrl.GetCopy("create_avatar"));
    }

    [Fact]
    public void The_dictionary_offers_all_eighteen_languages_with_copy_and_a_font_each()
    {
        using var app = new AppHost(boot: false);
        var offered = LanguageCntrl.Dictionary.AvailableLanguages;

        // Comparing sorted lists with duplicates kept means each LanguageType value must be
        // offered exactly once; a missing or doubled language fails.
        Assert.Equal(Enum.GetValues<LanguageType>().Order(), offered.Select(l => l.type).Order());
        Assert.Equal(LanguageType.ENGLISH, LanguageCntrl.Dictionary.DefaultLanguage.type);
        Assert.Equal(offered.Length, offered.Select(l => l.code).Distinct().Count());
        foreach (var language in offered)
        {
            Assert.True(Resources.Exists("Lang/" + language.code), language.code);
            Assert.NotNull(Resources.Load<FontAsset>("Fonts/" + language.font));
        }
        Assert.Equal("العربية", LanguageCntrl.GetLanguageByType(LanguageType.ARABIC)!.localName);
    }

    [Fact]
    public void Every_copy_file_holds_every_id_that_code_and_layouts_ask_for()
    {
        var assets = AppHost.RepoAssetsFolder();
        var langFolder = Path.Combine(assets, "Resources", "Lang");
        var english = Ids(Path.Combine(langFolder, "en.json"));

        // Ids requested from code are listed by hand, since nothing here scans the C# sources. A
        // new id used in code must be added, or its absence from the copy files goes unnoticed.
        var asked = new HashSet<string>(StringComparer.Ordinal)
        {
            "NoSavedAvatars", "terms_header", "terms_line_one", "terms_line_two", "terms_read_more_one", "terms_privacy_policy_one",
            "terms_read_agreed_one", "terms_btn_accept", "permissions_header", "permissions_request", "permissions_warning_one",
            "permissions_warning_two", "permissions_warning_three", "permissions_btn_accept", "update_available", "SoundOn",
            "SoundOff", "Areyousure", "Saved", "Save To Pictures", "Saving", "Pending", "Sent", "EmailSubject", "EmailBody",
            "NoInternetConnection", "low_codes_warning", "new_codes_message", "delete_avatar",
            "Super Strength", "Flight", "Super Speed", "Invisibility", "Magic", "Nature",
        };
        // Ids used in layouts are gathered from the XML itself, so new labels are covered without
        // a change here. The pattern needs double quotes and at least one character, so an empty
        // copyId is skipped.
        foreach (var xml in Directory.EnumerateFiles(Path.Combine(assets, "Resources"), "*.xml", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(xml), "copyId=\"([^\"]+)\""))
                asked.Add(m.Groups[1].Value);

        // English is checked against the requested ids first, then each file against English.
        // Equality works both ways, so a leftover id in one translation fails just like a missing
        // one.
        Assert.Empty(asked.Except(english));
        foreach (var file in Directory.EnumerateFiles(langFolder, "*.json"))
        {
            var ids = Ids(file);
            Assert.True(ids.SetEquals(english), $"{Path.GetFileName(file)} differs from en.json: {string.Join(", ", ids.SymmetricExcept(english))}");
        }
    }

    /// <summary>
    /// Returns a file's ids and, on the way, fails on a blank or null text. The root must be a JSON
    /// object with string values. Ids compare by exact case, so Saved and saved would be two ids.
    /// </summary>
    private static HashSet<string> Ids(string file)
    {
        var copy = (JsonObject)JsonNode.Parse(File.ReadAllText(file))!;
        Assert.All(copy, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value?.GetValue<string>()), $"{Path.GetFileName(file)}: {kv.Key} is empty"));
        return copy.Select(kv => kv.Key).ToHashSet(StringComparer.Ordinal);
    }
}

internal static class SetExtensions
{
    /// <summary>
    /// Joins what only a has with what only b has: {x, y} and {y, z} give x, z. Neither set is
    /// changed, unlike with HashSet's own SymmetricExceptWith, so english stays intact for the next
    /// file.
    /// </summary>
    public static IEnumerable<string> SymmetricExcept(this HashSet<string> a, HashSet<string> b) => a.Except(b).Concat(b.Except(a));
}
