using System.Text.Json.Nodes;
using Tamblewick.Engine;

namespace Tamblewick.App;

public delegate void OnLanguageChageHandler();

/// <summary>
/// Chooses the language (the user's stored choice, else the device's language, else the default), loads its copy
/// and font from the built-in resources, answers copy lookups and writes copy into labels. Every load of a
/// language's copy raises <see cref="OnLanguageChanged"/>.
/// </summary>
public static class LanguageCntrl
{
    public const string PrefUserLanguage = "userlanguage";
    private const string Tag = "[LanguageCntrl]";
    /// <summary>The copy shown when a language's own copy cannot be read.</summary>
    private const string FallbackCopy = "en";

    private static readonly Dictionary<string, LanguageType> SystemLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Arabic"] = LanguageType.ARABIC, ["Bulgarian"] = LanguageType.BULGARIAN, ["Danish"] = LanguageType.DANISH,
        ["Dutch"] = LanguageType.DUTCH, ["English"] = LanguageType.ENGLISH, ["French"] = LanguageType.FRENCH,
        ["German"] = LanguageType.GERMAN, ["Hungarian"] = LanguageType.HUNGARIAN, ["Italian"] = LanguageType.ITALIAN,
        ["Norwegian"] = LanguageType.NORWEGIAN, ["Polish"] = LanguageType.POLISH, ["Portuguese"] = LanguageType.PORTUGUESE,
        ["Romanian"] = LanguageType.ROMANIAN, ["Russian"] = LanguageType.RUSSIAN, ["Spanish"] = LanguageType.SPANISH,
        ["Swedish"] = LanguageType.SWEDISH, ["Turkish"] = LanguageType.TURKISH,
    };

    private static LanguageDictionary? m_dictionary;
    private static Language? m_selectedLanguage;
    private static JsonObject? m_languageJson;
    private static FontAsset? m_languageFont;

    static LanguageCntrl() => EngineHost.Created += _ => Reset();

    /// <summary>Raised after each load of a language's copy (also when the same language is set again).</summary>
    public static event OnLanguageChageHandler? OnLanguageChanged;

    public static LanguageDictionary Dictionary => m_dictionary ??= LoadDictionary();

    /// <summary>True while the selected language reads right to left (Arabic): screens mirror their layout.</summary>
    public static bool IsRightToLeft => SelectedLanguage.type == LanguageType.ARABIC;

    /// <summary>The selected language; chosen and loaded on first use. Never none.</summary>
    public static Language SelectedLanguage
    {
        get
        {
            if (m_selectedLanguage is not null) return m_selectedLanguage;
            if (Preferences.HasKey(PrefUserLanguage))
            {
                var stored = Preferences.GetString(PrefUserLanguage);
                m_selectedLanguage = GetLanguageByCode(stored);
                if (m_selectedLanguage is null)
                    Debug.LogWarning($"{Tag} stored language '{stored}' is not offered any more; using the default language");
            }
            else
            {
                m_selectedLanguage = getSystemLanguage();
                if (m_selectedLanguage is not null) Debug.Log("selected lang: " + m_selectedLanguage.code);
            }
            m_selectedLanguage ??= Dictionary.DefaultLanguage;
            LoadLanguageJson();
            return m_selectedLanguage;
        }
    }

    /// <summary>The font of the selected language, or none when its resource is missing.</summary>
    public static FontAsset? LanguageFont
    {
        get
        {
            _ = SelectedLanguage;
            return m_languageFont;
        }
    }

    /// <summary>The offered language matching the device's system language, else the default language.</summary>
    public static Language? getSystemLanguage()
    {
        var name = Application.SystemLanguageName;
        if (!SystemLanguages.TryGetValue(name, out var type)) return Dictionary.DefaultLanguage;
        return GetLanguageByType(type);
    }

    /// <summary>The first offered language of that type, or none.</summary>
    public static Language? GetLanguageByType(LanguageType languageType)
    {
        Debug.Log("lang type: " + languageType);
        return Dictionary.AvailableLanguages.FirstOrDefault(l => l.type == languageType);
    }

    public static Language? GetLanguageByCode(string? code) =>
        Dictionary.AvailableLanguages.FirstOrDefault(l => string.Equals(l.code, code, StringComparison.Ordinal));

    public static Language? GetLanguageByLocalName(string? localName) =>
        Dictionary.AvailableLanguages.FirstOrDefault(l => string.Equals(l.localName, localName, StringComparison.Ordinal));

    /// <summary>Selects the language, stores the choice, loads its copy and font and raises the event.</summary>
    public static void SetLanguage(Language language)
    {
        m_selectedLanguage = language;
        if (language.code is not null)
        {
            Preferences.SetString(PrefUserLanguage, language.code);
            Preferences.SaveInBackground();
        }
        LoadLanguageJson();
    }

    public static void SetLanguageByCode(string code)
    {
        var language = GetLanguageByCode(code);
        if (language is null)
        {
            Debug.LogWarning($"{Tag} no offered language has the code '{code}'");
            return;
        }
        SetLanguage(language);
    }

    /// <summary>Loads the copy and font of the selected language and raises <see cref="OnLanguageChanged"/>.</summary>
    public static void LoadLanguageJson()
    {
        if (m_selectedLanguage is null)
        {
            // Choosing the language loads it; loading again here would parse the copy and raise the event twice.
            _ = SelectedLanguage;
            return;
        }
        var language = m_selectedLanguage;
        if (language.code is null) return;
        m_languageJson = LoadCopy(language.code);
        m_languageFont = Resources.Load<FontAsset>("Fonts/" + language.font);
        if (m_languageFont is null) Debug.LogWarning($"{Tag} font 'Fonts/{language.font}' of {language.name} is missing");
        OnLanguageChanged?.Invoke();
    }

    public static JsonObject getLanguageJSON()
    {
        if (m_languageJson is null) LoadLanguageJson();
        return m_languageJson ?? new JsonObject();
    }

    /// <summary>The copy of an id as text, or the empty text when the copy has no such id.</summary>
    public static string LangParseTxt(JsonObject? jData, string? id) => LangParseTxt(jData, id, quiet: false);

    private static string LangParseTxt(JsonObject? jData, string? id, bool quiet)
    {
        if (jData is null || id is null) return "";
        if (!jData.TryGetPropertyValue(id, out var node) || node is null)
        {
            if (!quiet) Debug.LogWarning($"{Tag} copy id '{id}' is missing from the copy of '{m_selectedLanguage?.code}'");
            return "";
        }
        return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
    }

    public static string GetCopy(string copyid) => LangParseTxt(getLanguageJSON(), copyid);

    /// <summary>
    /// True once the selected language's copy is loaded. From then on a worker may read it (labels filled on a screen
    /// built ahead), with <paramref name="quiet"/> set on the calls below: nothing is loaded, logged or raised then.
    /// </summary>
    public static bool CopyReady => m_languageJson is not null;

    public static string GetCopy(string copyid, bool quiet) =>
        quiet ? LangParseTxt(m_languageJson, copyid, quiet: true) : GetCopy(copyid);

    public static void SetCopy(Text? textfield, string copyid, bool rightAlign) =>
        ApplyCopyToText(textfield, GetCopy(copyid), rightAlign);

    public static void SetCopy(Text? textfield, string copyid, bool rightAlign, bool quiet)
    {
        if (quiet) WriteCopy(textfield, GetCopy(copyid, quiet: true), rightAlign, log: false);
        else SetCopy(textfield, copyid, rightAlign);
    }

    /// <summary>For text that is not a copy id (server texts, numbers filled into copy).</summary>
    public static void SetCopyText(Text? textfield, string copy, bool rightAlign) =>
        ApplyCopyToText(textfield, copy, rightAlign);

    /// <summary>Writes text into a label with the language's font; Arabic is shaped and may be right-aligned.</summary>
    public static void ApplyCopyToText(Text? textfield, string copy, bool rightAlign) => WriteCopy(textfield, copy, rightAlign, log: true);

    private static void WriteCopy(Text? textfield, string copy, bool rightAlign, bool log)
    {
        if (textfield is null) return;
        var language = SelectedLanguage;
        textfield.Value = copy;
        if (m_languageFont is not null) textfield.Font = m_languageFont;
        if (language.type != LanguageType.ARABIC) return;
        if (log) Debug.Log("AA -> ApplyCopyToText() " + copy);
        textfield.Value = ShownText(copy);
        if (log) Debug.Log("AA -> fixed " + textfield.Value);
        if (rightAlign) textfield.Alignment = TextAlign.MiddleRight;
    }

    /// <summary>The text a label shows for a copy id in the selected language (Arabic made ready as labels show it).</summary>
    public static string ShownCopy(string copyid) => ShownText(GetCopy(copyid));

    private static string ShownText(string copy) => SelectedLanguage.type == LanguageType.ARABIC ? PrepareArabic(copy) : copy;

    /// <summary>
    /// Arabic copy made ready for a label: tashkeel dropped and the digits 0 to 9 written as Arabic-Indic digits.
    /// The text stays in reading order; the text engine joins the letters (HarfBuzz) and orders the line for display.
    /// </summary>
    public static string PrepareArabic(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var b = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (IsTashkeel(c)) continue;
            b.Append(c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        return b.ToString();
    }

    private static bool IsTashkeel(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static LanguageDictionary LoadDictionary()
    {
        var fallback = new LanguageDictionary { AvailableLanguages = [new Language()] };
        fallback.DefaultLanguage = fallback.AvailableLanguages[0];
        var text = Resources.LoadText("Data/LanguageDictionary");
        if (text is null)
        {
            Debug.LogError($"{Tag} Data/LanguageDictionary is missing; offering English only");
            return fallback;
        }
        var dictionary = TolerantJson.Deserialize<LanguageDictionary>(text, out var error);
        // A damaged entry (null, or without a code) would fail every lookup that walks the list.
        var offered = dictionary?.AvailableLanguages?.Where(l => l?.code is not null).ToArray() ?? [];
        if (offered.Length == 0)
        {
            Debug.LogError($"{Tag} Data/LanguageDictionary cannot be read ({(error.Length > 0 ? error : "no offered languages")}); offering English only");
            return fallback;
        }
        if (offered.Length < dictionary!.AvailableLanguages.Length)
            Debug.LogError($"{Tag} Data/LanguageDictionary lists {dictionary.AvailableLanguages.Length - offered.Length} languages without a code; they are left out");
        dictionary.AvailableLanguages = offered;
        if (dictionary.DefaultLanguage?.code is null) dictionary.DefaultLanguage = offered[0];
        return dictionary;
    }

    /// <summary>
    /// Does once, on any thread, what the first choice of a language spends its time on, and drops the results:
    /// parsing the language list, the English copy and a font (so their JSON readers are compiled and the files are
    /// in the system's cache), naming the system language (the platform's culture list) and compiling the choice's
    /// code. The choice on the app thread then finds all that ready. Nothing is kept or logged here; the real load
    /// reports its own problems.
    /// </summary>
    public static void WarmChoice(EngineHost host)
    {
        var store = host.Resources;
        LanguageDictionary? offered = null;
        if (store.Exists("Data/LanguageDictionary") && store.LoadText("Data/LanguageDictionary") is { } list)
            offered = TolerantJson.Deserialize<LanguageDictionary>(list, out _);
        if (store.Exists("Lang/" + FallbackCopy) && store.LoadText("Lang/" + FallbackCopy) is { } copy)
            TolerantJson.ParseObject(copy, out _);
        // The font's reader too (~4 ms the first time), through a font the list names.
        if (offered?.DefaultLanguage?.font is { } fontName && store.Exists("Fonts/" + fontName) && store.LoadText("Fonts/" + fontName) is { } font)
            TolerantJson.Deserialize<FontAsset>(font, out _);
        _ = host.Device.SystemLanguageName;
        // And the choice's own code (~2-3 ms of the compiler in that frame).
        CodeWarmup.CompileTypes([typeof(LanguageCntrl), typeof(LanguageDictionary), typeof(Language)]);
    }

    /// <summary>The copy of a language; a copy that is missing or cannot be read gives the English copy.</summary>
    private static JsonObject LoadCopy(string code)
    {
        if (ReadCopy(code, out var problem) is { } copy) return copy;
        if (code == FallbackCopy)
        {
            Debug.LogError($"{Tag} copy 'Lang/{code}' {problem}; labels stay empty");
            return new JsonObject();
        }
        Debug.LogError($"{Tag} copy 'Lang/{code}' {problem}; showing the English copy");
        return ReadCopy(FallbackCopy, out _) ?? new JsonObject();
    }

    private static JsonObject? ReadCopy(string code, out string problem)
    {
        problem = "";
        var text = Resources.LoadText("Lang/" + code);
        if (text is null)
        {
            problem = "is missing";
            return null;
        }
        var copy = TolerantJson.ParseObject(text, out var error);
        if (copy is null) problem = $"cannot be read ({error})";
        // Its entries are made now, so later reads (workers' too) only read.
        else _ = copy.Count;
        return copy;
    }

    private static void Reset()
    {
        m_dictionary = null;
        m_selectedLanguage = null;
        m_languageJson = null;
        m_languageFont = null;
        OnLanguageChanged = null;
    }
}
