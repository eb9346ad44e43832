/*
 * Turns the raw arguments into one "--Key=value" string per switch and builds the --help text,
 * both from the same Switches table. DesktopSettings.TryLoad calls TryNormalise first and feeds
 * the result to the configuration builder, where it overrides the settings file and the
 * environment. Only the shape of the arguments is checked here: whether a switch exists and
 * whether it has a value. What a value may contain is judged later by DesktopSettings.
 */
namespace Tamblewick.Desktop;

/// <summary>One command-line switch: its name, the settings key it sets, its value's name (none for a flag), help.</summary>
public sealed record Switch(string Name, string Key, string? Value, string Help);

/// <summary>
/// The program's switches. Arguments are rewritten to "--Key=value" pairs for the configuration's command-line
/// source (which has no notion of flags without a value), and anything unknown is an error.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a flag, which never consumes the following argument. A new row is enough
    /// for parsing and help, but the setting takes effect only once DesktopSettings reads its key.
    /// </summary>
    public static readonly IReadOnlyList<Switch> Switches =
    [
        new("--content-server", SettingKeys.ContentServer, "URL", "the content server's base URL (http only for 127.0.0.1 and localhost; empty: built-in parts only)"),
        new("--privacy-page", SettingKeys.PrivacyPageUrl, "URL", "the privacy policy page shown in the web view"),
        new("--terms-page", SettingKeys.TermsPageUrl, "URL", "the terms page shown in the web view"),
        new("--access-code", SettingKeys.AccessCode, "CODE", "the six-swipe gesture code on the landing screen that opens the staff login"),
        new("--data-dir", SettingKeys.DataDir, "DIR", "the persistent data folder (created if missing)"),
        new("--pictures-dir", SettingKeys.PicturesDir, "DIR", "the Pictures folder saved pictures go to, in its album Tamblewick (default: XDG_PICTURES_DIR, else ~/Pictures)"),
        new("--gif-duration", SettingKeys.GifDuration, "SECONDS", "how long an animated GIF recording lasts (default 3)"),
        new("--offline", SettingKeys.Offline, null, "act as if there were no network"),
        new("--system-language", SettingKeys.SystemLanguage, "NAME", "the device language the app sees (English name or culture code, e.g. da)"),
        new("--window", SettingKeys.Window, "WxH", "the window's size in pixels (default: 9:16 at 85% of the screen's height)"),
        new("--fullscreen", SettingKeys.Fullscreen, null, "fill the screen"),
        new("--kiosk", SettingKeys.Kiosk, null, "fullscreen without decorations; no key leaves the app, only the window manager closes it"),
        new("--headless", SettingKeys.Headless, null, "no window: the software renderer draws, 1/60 s per frame, as fast as it can"),
        new("--screenshot", SettingKeys.Screenshot, "FILE", "save a PNG of the screen after --after seconds, then quit"),
        new("--after", SettingKeys.After, "SECONDS", "seconds of running before --screenshot is taken (default 3)"),
        new("--script", SettingKeys.Script, "FILE", "play a script of steps against the app (see tests/scripts/), then quit; non-zero exit when a step fails"),
        new("--verbose", SettingKeys.Verbose, null, "show the debug log on the terminal too (it always goes to logs/app.log)"),
        new("--help", SettingKeys.Help, null, "show this list and quit"),
    ];

    /// <summary>Rewrites the arguments for the configuration, or explains the first one that is wrong.</summary>
    public static bool TryNormalise(IReadOnlyList<string> args, out List<string> normalised, out string error)
    {
        normalised = new List<string>();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inlineValue = null;
            // Only the first '=' splits, so a value may contain more of them. "--window=540x960"
            // has eq = 8, giving the name "--window" and the value "540x960".
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            // The short forms are matched exactly and become the long name, so the table needs no
            // alias column.
            if (name is "-h" or "-?") name = "--help";
            // Case is ignored here: "--Offline" and "--offline" find the same row.
            var sw = Switches.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
            if (sw is null)
            {
                error = $"unknown argument '{arg}' (see --help)";
                return false;
            }
            string value;
            if (sw.Value is null)
            {
                // A bare flag becomes "true", while "--offline=false" keeps its own text and can
                // switch off a flag that the settings file turned on.
                value = inlineValue ?? "true";
            }
            else if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else
            {
                // Reached only when a value is required and none was joined with '='. As the last
                // argument there is nothing left to take, and args[++i] would run past the end.
                if (i + 1 >= args.Count)
                {
                    error = $"{sw.Name} needs a value ({sw.Value})";
                    return false;
                }
                // Advancing i consumes the value, so the next turn of the loop does not look it up
                // as a switch.
                value = args[++i];
            }
            // Key and value travel as one string, so spaces in a value survive. When a switch is
            // repeated both pairs are added, and the configuration source keeps the last.
            normalised.Add($"--{sw.Key}={value}");
        }
        return true;
    }

    public static string HelpText()
    {
        var lines = new List<string>
        {
            "tamblewick: build a cartoon avatar",
            "",
            "usage: tamblewick [options]",
            "",
        };
        // The help column starts two spaces after the longest label. "--system-language NAME" has
        // 22 characters, so each label is padded to 24.
        var width = Switches.Max(s => Label(s).Length) + 2;
        lines.AddRange(Switches.Select(s => "  " + Label(s).PadRight(width) + s.Help));
        lines.Add("");
        lines.Add("Every option can also be set in appsettings.json beside the program or as an environment");
        lines.Add("variable TAMBLEWICK_<Key> (for example TAMBLEWICK_ContentServer); the command line wins.");
        lines.Add("These have no switch of their own:");
        // The second list is aligned on its own widest name, independently of the switches above.
        var nameWidth = DesktopSettings.NumericSettings.Max(s => s.Name.Length) + 2;
        lines.AddRange(DesktopSettings.NumericSettings.Select(s => "  " + s.Name.PadRight(nameWidth) + s.Meaning));
        return string.Join(Environment.NewLine, lines);
    }

    private static string Label(Switch s) => s.Value is null ? s.Name : $"{s.Name} {s.Value}";
}
