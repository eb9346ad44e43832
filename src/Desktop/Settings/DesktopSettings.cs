/*
 * Merges the settings file, the environment and the rewritten command line into one configuration,
 * checks the values and produces an immutable DesktopSettings. TryLoad does this work: a bad
 * switch or an unreadable settings file ends it at once, while wrong values are collected and
 * reported together. ToHostOptions then passes on the part the engine host needs and should be
 * called only after TryLoad returned true, because it parses and resolves values without checking
 * them again. Window size, screenshot, script and help stay out of those host options.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The largest side a window or a headless screen may have.</summary>
    public const int MaxSide = 16384;

    /// <summary>Parses "WxH" ("540x960"); both sides must be positive.</summary>
    public static bool TryParse(string? text, out WindowSize size)
    {
        // Set first so that each early return leaves a defined 0x0 size; callers must go by the
        // return value.
        size = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        // Exactly two parts are needed: "540x960" gives "540" and "960", while "540" or "1x2x3" is
        // refused.
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2) return false;
        // NumberStyles.None allows digits only, so signs and inner spaces as in "540 x 960" fail,
        // as does a number too large for int. MaxSide is not applied here; TryLoad checks it to
        // give a message of its own.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w <= 0 || h <= 0) return false;
        size = new WindowSize(w, h);
        return true;
    }

    /// <summary>
    /// Writes the same form TryParse reads, so a size in an error message can be typed back as it
    /// stands.
    /// </summary>
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// What the program was asked to do: appsettings.json beside the program, then TAMBLEWICK_ environment
/// variables, then the command line, each overriding the one before.
/// </summary>
public sealed class DesktopSettings
{
    public string ContentServer { get; init; } = "";
    public string PrivacyPageUrl { get; init; } = "";
    public string TermsPageUrl { get; init; } = "";
    public string AccessCode { get; init; } = "";
    public string DataDir { get; init; } = "";
    public string PicturesDir { get; init; } = "";
    /// <summary>
    /// Kept as the text the user gave, after TryLoad has checked it as a number; empty means not
    /// set, and ToHostOptions then leaves the key out.
    /// </summary>
    public string GifDuration { get; init; } = "";
    public bool Offline { get; init; }
    public string SystemLanguage { get; init; } = "";
    /// <summary>
    /// Null when no size was asked for, which is different from a size that was refused: that makes
    /// TryLoad fail.
    /// </summary>
    public WindowSize? Window { get; init; }
    public bool Fullscreen { get; init; }
    public bool Kiosk { get; init; }
    public bool Headless { get; init; }
    public string Screenshot { get; init; } = "";
    /// <summary>
    /// The same default as the starting value of "after" in TryLoad; change both together.
    /// </summary>
    public double ScreenshotAfter { get; init; } = 3;
    public string Script { get; init; } = "";
    public bool Help { get; init; }
    /// <summary>Debug lines on the terminal as well as in the log file.</summary>
    public bool Verbose { get; init; }
    /// <summary>Engine limits set by name (web request time-outs and body caps, the log file's size).</summary>
    public IReadOnlyDictionary<string, string> Limits { get; init; } = new Dictionary<string, string>();

    /// <summary>The size at which the log and the analytics file are rotated.</summary>
    public const string LogFileMaxBytesSetting = "LogFileMaxBytes";

    /// <summary>Settings with no switch of their own: positive numbers set in appsettings.json or TAMBLEWICK_ variables.</summary>
    public static IReadOnlyList<(string Name, string Meaning)> NumericSettings { get; } =
        [
            .. NetLimits.Settings,
            (LogFileMaxBytesSetting, "size in bytes at which logs/app.log and analytics/events.jsonl are rotated (default 5 MB)"),
            (SettingKeys.KioskIdleSeconds, "with --kiosk, seconds without input after which \"Still there?\" counts down to the landing screen (default 90)"),
        ];

    /// <summary>Reads the settings; false with a message for the user when one of them is wrong.</summary>
    public static bool TryLoad(IReadOnlyList<string> args, out DesktopSettings settings, out string error,
        string? settingsFolder = null, IDictionary<string, string?>? environment = null)
    {
        // The out parameter needs a value before the early returns, so a failed load can hand back
        // plain defaults.
        settings = new DesktopSettings();
        if (!CommandLine.TryNormalise(args, out var normalised, out error)) return false;

        // Sources added later win, so the order of the Add calls is the precedence: file,
        // environment, command line. A missing file is accepted.
        var builder = new ConfigurationBuilder()
            .SetBasePath(settingsFolder ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        // A given dictionary replaces the process environment entirely. Its keys are filtered and
        // cut by the same prefix, so TAMBLEWICK_Offline arrives as "Offline" on both paths.
        if (environment is null) builder.AddEnvironmentVariables("TAMBLEWICK_");
        else builder.AddInMemoryCollection(environment.Where(kv => kv.Key.StartsWith("TAMBLEWICK_", StringComparison.OrdinalIgnoreCase))
            .Select(kv => new KeyValuePair<string, string?>(kv.Key["TAMBLEWICK_".Length..], kv.Value)));
        IConfiguration config;
        try
        {
            // Build is what reads and parses appsettings.json, so a malformed file throws here and
            // not at AddJsonFile.
            config = builder.AddCommandLine(normalised.ToArray()).Build();
        }
        catch (InvalidDataException ex)
        {
            error = SettingsFileProblem(ex);
            return false;
        }

        // From here on nothing returns early: each check adds its message, so the user sees all
        // the wrong values in one run.
        var problems = new List<string>();
        WindowSize? window = null;
        var windowText = Text(config, SettingKeys.Window);
        if (windowText.Length > 0)
        {
            if (!WindowSize.TryParse(windowText, out var parsed)) problems.Add($"--window wants WIDTHxHEIGHT in pixels, not '{windowText}'");
            else if (parsed.Width > WindowSize.MaxSide || parsed.Height > WindowSize.MaxSide)
                problems.Add($"--window wants at most {WindowSize.MaxSide} pixels a side, not '{windowText}'");
            else window = parsed;
        }
        var after = 3.0;
        var afterText = Text(config, SettingKeys.After);
        // The finite test is needed because "NaN" and "Infinity" parse as doubles and neither is
        // below zero. Zero is allowed. The invariant culture makes "2.5" mean the same on every
        // system.
        if (afterText.Length > 0 &&
            (!double.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out after) || after < 0 || !double.IsFinite(after)))
            problems.Add($"--after wants a number of seconds, not '{afterText}'");
        var gifDuration = Text(config, SettingKeys.GifDuration);
        // Zero and negative numbers are refused and 60 itself passes. The parsed number serves
        // only this check; the text is what gets stored.
        if (gifDuration.Length > 0 &&
            (!double.TryParse(gifDuration, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || seconds > 60))
            problems.Add($"--gif-duration wants a number of seconds up to 60, not '{gifDuration}'");
        var server = Text(config, SettingKeys.ContentServer);
        // Empty skips the check, since running without a server is a valid choice.
        if (server.Length > 0 && !IsAcceptableServer(server))
            problems.Add($"--content-server wants an https URL (http only for 127.0.0.1 and localhost), not '{server}'");
        foreach (var (key, name) in new[] { (SettingKeys.PrivacyPageUrl, "--privacy-page"), (SettingKeys.TermsPageUrl, "--terms-page") })
        {
            var page = Text(config, key);
            if (page.Length > 0 && !IsAcceptableServer(page))
                problems.Add($"{name} wants an https URL (http only for 127.0.0.1 and localhost), not '{page}'");
        }
        var dataDir = Text(config, SettingKeys.DataDir);
        // The check creates the folder as a side effect. The default folder is tried only when
        // none was named, so a broken default does not matter to someone who chose another.
        if (dataDir.Length > 0 && DataDirProblem(dataDir) is { } dataDirProblem) problems.Add($"--data-dir {dataDirProblem}");
        else if (dataDir.Length == 0 && DataDirProblem(DataFolders.DefaultPersistentFolder()) is { } defaultProblem)
            problems.Add($"the data folder {defaultProblem}; choose another with --data-dir");
        // Holds only names that were set and passed the check, so a missing entry means the
        // default applies. Names are looked up without regard to case, as in the configuration
        // itself.
        var limits = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, _) in NumericSettings)
        {
            var text = Text(config, name);
            if (text.Length == 0) continue;
            if (NetLimits.IsValid(text)) limits[name] = text;
            else problems.Add($"{name} wants a positive number, not '{text}'");
        }

        // Built even when problems were found, so the result is usable only when the method
        // returns true.
        settings = new DesktopSettings
        {
            ContentServer = server,
            PrivacyPageUrl = Text(config, SettingKeys.PrivacyPageUrl),
            TermsPageUrl = Text(config, SettingKeys.TermsPageUrl),
            AccessCode = Text(config, SettingKeys.AccessCode),
            DataDir = dataDir,
            PicturesDir = Text(config, SettingKeys.PicturesDir),
            GifDuration = gifDuration,
            Offline = Flag(config, SettingKeys.Offline, problems),
            SystemLanguage = Text(config, SettingKeys.SystemLanguage),
            Window = window,
            Fullscreen = Flag(config, SettingKeys.Fullscreen, problems),
            Kiosk = Flag(config, SettingKeys.Kiosk, problems),
            Headless = Flag(config, SettingKeys.Headless, problems),
            Screenshot = Text(config, SettingKeys.Screenshot),
            ScreenshotAfter = after,
            Script = Text(config, SettingKeys.Script),
            Help = Flag(config, SettingKeys.Help, problems),
            Verbose = Flag(config, SettingKeys.Verbose, problems),
            Limits = limits,
        };
        // Must come after the initializer above, because the Flag calls in it can still add
        // problems.
        error = string.Join(Environment.NewLine, problems);
        return problems.Count == 0;
    }

    /// <summary>The host's start-up options: folders, device facts and the app's settings by name.</summary>
    public HostOptions ToHostOptions()
    {
        var options = new HostOptions
        {
            SystemLanguage = SystemLanguage,
            ForceOffline = Offline,
        };
        // A relative folder is resolved against the current directory. The length test is needed
        // because GetFullPath throws on an empty string.
        if (DataDir.Length > 0) options.DataFolder = Path.GetFullPath(DataDir);
        // A base URL typed with or without a closing slash reaches the host in the same form.
        options.Settings[SettingKeys.ContentServer] = ContentServer.TrimEnd('/');
        options.Settings[SettingKeys.PrivacyPageUrl] = PrivacyPageUrl;
        options.Settings[SettingKeys.TermsPageUrl] = TermsPageUrl;
        options.Settings[SettingKeys.AccessCode] = AccessCode;
        // Written only when on, so for this key absence means off.
        if (Kiosk) options.Settings[SettingKeys.Kiosk] = "true";
        foreach (var (name, value) in Limits) options.Settings[name] = value;
        // Reading through double accepts forms that long.Parse refuses, such as "5e6", and the
        // cast drops a fraction.
        if (Limits.TryGetValue(LogFileMaxBytesSetting, out var logBytes))
            options.LogFileMaxBytes = (long)double.Parse(logBytes, CultureInfo.InvariantCulture);
        if (PicturesDir.Length > 0) options.Settings[SettingKeys.PicturesDir] = Path.GetFullPath(PicturesDir);
        if (GifDuration.Length > 0) options.Settings[SettingKeys.GifDuration] = GifDuration;
        return options;
    }

    /// <summary>What is wrong with a data folder (it is created when missing), or null when it can be used.</summary>
    private static string? DataDirProblem(string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            // Tested before creating, since CreateDirectory would fail on an existing file with a
            // less direct message. For a folder that already exists it does nothing.
            if (File.Exists(full)) return $"'{dir}' is a file, not a folder";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Path, access and disk errors become text for the problem list; other exceptions pass
            // through.
            return $"'{dir}' cannot be created ({ex.Message})";
        }
    }

    /// <summary>One line naming the settings file and, when the parser knows it, the line that is wrong.</summary>
    private static string SettingsFileProblem(InvalidDataException ex)
    {
        // The configuration wraps the parser's exception in others, so the chain is walked inwards
        // to the first JsonException that knows its line. Without one, the deepest message is
        // used.
        var innermost = (Exception)ex;
        for (Exception? inner = ex; inner is not null; inner = inner.InnerException)
        {
            if (inner is System.Text.Json.JsonException { LineNumber: { } line } json)
                return $"appsettings.json line {line + 1}: {FirstSentence(json.Message)}";
            innermost = inner;
        }
        return $"appsettings.json: {FirstSentence(innermost.Message)}";
    }

    private static string FirstSentence(string message)
    {
        // Keeps the full stop and drops what follows: "Bad token. LineNumber: 4" becomes "Bad
        // token.". Text without ". " is kept whole, and line breaks turn into spaces to keep the
        // message on one line.
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end > 0 ? message[..(end + 1)] : message).ReplaceLineEndings(" ");
    }

    private static bool IsAcceptableServer(string url)
    {
        // Text without a scheme is not an absolute web address and is refused. A rooted path may
        // parse as a file URI on some systems, but the scheme tests below turn it away.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Missing, empty and blank values all come out as "", so callers need only test the length.
    /// </summary>
    private static string Text(IConfiguration config, string key) => (config[key] ?? "").Trim();

    /// <summary>
    /// Accepts true and false in any case, as well as 1 and 0; unset means false. Anything else
    /// also returns false but records a problem, which makes TryLoad fail.
    /// </summary>
    private static bool Flag(IConfiguration config, string key, List<string> problems)
    {
        var text = Text(config, key);
        if (text.Length == 0) return false;
        if (bool.TryParse(text, out var value)) return value;
        if (text is "1") return true;
        if (text is "0") return false;
        problems.Add($"{key} wants true or false, not '{text}'");
        return false;
    }
}
