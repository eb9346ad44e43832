/*
 * Checks how DesktopSettings.TryLoad merges the command line, TAMBLEWICK_ environment variables
 * and appsettings.json, which errors it reports, and what ToHostOptions hands on to the engine.
 * Tests that expect success go through Load and those that expect failure through Error, or call
 * TryLoad directly when the failure comes from an environment variable. Both helpers point TryLoad
 * at a temporary folder and an explicit environment dictionary. xunit makes a new instance for
 * each test case, so a settings file written by one case is gone for the next.
 */
namespace Tamblewick.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private DesktopSettings Load(string[] args, string? json = null, Dictionary<string, string?>? env = null)
    {
        // The file has to be in the folder before TryLoad runs. Without json nothing is written,
        // so a file the test put there itself is the one that is read.
        if (json is not null) File.WriteAllText(Path.Combine(_folder.Path, "appsettings.json"), json);
        // The reported error doubles as the assertion message, so an unexpected refusal shows its
        // reason.
        Assert.True(DesktopSettings.TryLoad(args, out var settings, out var error, _folder.Path, env ?? new()), error);
        return settings;
    }

    /// <summary>
    /// Expects a refusal and returns its message. It writes no settings file and passes an empty
    /// environment, so the arguments or a file the test wrote beforehand must cause the failure.
    /// </summary>
    private string Error(params string[] args)
    {
        Assert.False(DesktopSettings.TryLoad(args, out _, out var error, _folder.Path, new Dictionary<string, string?>()));
        return error;
    }

    [Fact]
    public void EverySwitch_SetsItsSetting()
    {
        // Mixes the two ways to give a value, "--name value" and "--name=value"; the bare switches
        // turn their setting on.
        var s = Load(["--content-server", "http://127.0.0.1:5080/", "--privacy-page=https://p.example/privacy/children/",
            "--terms-page", "https://t.example/tamblewick-terms", "--access-code", "K-1", "--data-dir", Path.Combine(_folder.Path, "x"),
            "--offline", "--system-language", "da", "--window", "540x960", "--fullscreen", "--kiosk", "--headless",
            "--screenshot", "shot.png", "--after", "2.5"]);

        // The trailing slash is still there at this stage; only the host options drop it.
        Assert.Equal("http://127.0.0.1:5080/", s.ContentServer);
        Assert.Equal("https://p.example/privacy/children/", s.PrivacyPageUrl);
        Assert.Equal("https://t.example/tamblewick-terms", s.TermsPageUrl);
        Assert.Equal("K-1", s.AccessCode);
        Assert.Equal(Path.Combine(_folder.Path, "x"), s.DataDir);
        Assert.True(s.Offline && s.Fullscreen && s.Kiosk && s.Headless);
        Assert.Equal("da", s.SystemLanguage);
        Assert.Equal(new WindowSize(540, 960), s.Window);
        Assert.Equal(("shot.png", 2.5), (s.Screenshot, s.ScreenshotAfter));
        Assert.False(s.Help);
    }

    [Fact]
    public void CommandLine_OverridesEnvironment_WhichOverridesAppSettings()
    {
        // Each key shows one level of precedence: ContentServer is set in all three sources,
        // AccessCode here and in the environment, TermsPageUrl only here.
        const string json = """{ "ContentServer": "https://json.example", "TermsPageUrl": "https://json.example/t", "AccessCode": "from-json", "Offline": true }""";
        // ACCESSCODE is in capitals because keys match without regard to case, and the OTHER_
        // entry must not count because it lacks the prefix.
        var env = new Dictionary<string, string?>
        {
            ["TAMBLEWICK_ContentServer"] = "https://env.example",
            ["TAMBLEWICK_ACCESSCODE"] = "from-env",
            ["OTHER_AccessCode"] = "ignored",
        };

        var s = Load(["--content-server", "https://cli.example"], json, env);

        Assert.Equal("https://cli.example", s.ContentServer);
        Assert.Equal("from-env", s.AccessCode);
        Assert.Equal("https://json.example/t", s.TermsPageUrl);
        Assert.True(s.Offline);
        // A switch can also turn a setting off: the explicit false beats the true in the JSON.
        Assert.False(Load(["--offline=false"], json, env).Offline);
    }

    [Fact]
    public void Defaults_WithoutAnySettings()
    {
        var s = Load([]);
        // Unset texts come back as empty strings, not null, while an unset window size is null.
        Assert.Equal(("", "", null, false, false, 3.0), (s.ContentServer, s.AccessCode, s.Window, s.Headless, s.Kiosk, s.ScreenshotAfter));
    }

    [Fact]
    public void ShippedAppSettings_HoldThePagesAndTheGestureCode()
    {
        // The copy in the build output is the file under test. It is copied into the temporary
        // folder, and Load gets no json, which would overwrite it.
        var shipped = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        Assert.True(File.Exists(shipped), "appsettings.json is copied beside the program");
        File.Copy(shipped, Path.Combine(_folder.Path, "appsettings.json"));
        var s = Load([]);
        Assert.EndsWith("/privacy/children/", s.PrivacyPageUrl);
        Assert.EndsWith("/tamblewick-terms", s.TermsPageUrl);
        // The staff gesture code is a setting of the shipped program, never a literal in the code.
        Assert.Equal("432214", s.AccessCode);
        Assert.Equal("", s.ContentServer);
    }

    /// <summary>
    /// Each case is a single argument and a fragment of its message, so the wording around the
    /// fragment may change. The bare --window fails because no value follows it.
    /// </summary>
    [Theory]
    [InlineData("--nonsense", "unknown argument '--nonsense'")]
    [InlineData("stray", "unknown argument 'stray'")]
    [InlineData("--window", "--window needs a value")]
    [InlineData("--window=540", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window=0x960", "--window wants WIDTHxHEIGHT")]
    [InlineData("--after=-1", "--after wants a number")]
    [InlineData("--after=soon", "--after wants a number")]
    [InlineData("--content-server=http://content.example", "http only for 127.0.0.1 and localhost")]
    [InlineData("--content-server=ftp://127.0.0.1", "--content-server wants an https URL")]
    [InlineData("--offline=maybe", "Offline wants true or false")]
    public void WrongArguments_AreExplained(string arg, string message) => Assert.Contains(message, Error(arg));

    /// <summary>
    /// Attribute arguments must be constants, so {file} stands for a path known only at run time.
    /// NaN parses as a double and is not below zero, so a plain check for negative numbers would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("--window=16385x100", "--window wants at most 16384 pixels a side, not '16385x100'")]
    [InlineData("--after=NaN", "--after wants a number of seconds, not 'NaN'")]
    [InlineData("--after=-Infinity", "--after wants a number of seconds, not '-Infinity'")]
    [InlineData("--terms-page=http://terms.example/t", "--terms-page wants an https URL (http only for 127.0.0.1 and localhost), not 'http://terms.example/t'")]
    [InlineData("--privacy-page=javascript:alert(1)", "--privacy-page wants an https URL")]
    [InlineData("--data-dir={file}", "--data-dir '{file}' is a file, not a folder")]
    [InlineData("--data-dir={file}/data", "--data-dir '{file}/data' cannot be created (")]
    public void BadStartUpSettings_GetOneLineNamingTheOption(string arg, string message)
    {
        var file = Path.Combine(_folder.Path, "a-file");
        // An ordinary file sits where a folder is wanted. For {file}/data it is the parent, so
        // creating the folder fails and the message goes on with a reason after the bracket; hence
        // only the start is compared.
        File.WriteAllText(file, "");
        var error = Error(arg.Replace("{file}", file));
        Assert.StartsWith(message.Replace("{file}", file), error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("{ \"ContentServer\": \"\",\n  \"Window\": 540x960\n}", "appsettings.json line 2: ")]
    [InlineData("{ \"Kiosk\": false,\n\n  \"Offline\": tru }", "appsettings.json line 3: ")]
    [InlineData("[1, 2", "appsettings.json")]
    [InlineData("{ \"Kiosk\": false, \"Kiosk\": true }", "appsettings.json: A duplicate key 'Kiosk' was found.")]
    public void AMalformedSettingsFile_IsNamedWithItsLine(string json, string start)
    {
        // Written directly, since Error takes only arguments.
        File.WriteAllText(Path.Combine(_folder.Path, "appsettings.json"), json);
        var error = Error();
        Assert.StartsWith(start, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void EngineLimits_ComeFromTheSettingsAndMustBePositiveNumbers()
    {
        // These limits are given here by their setting names in the environment, not by switches.
        var env = new Dictionary<string, string?> { ["TAMBLEWICK_HttpTimeoutSeconds"] = "30", ["TAMBLEWICK_LogFileMaxBytes"] = "65536" };
        var options = Load([], env: env).ToHostOptions();
        Assert.Equal(TimeSpan.FromSeconds(30), Tamblewick.Engine.NetLimits.FromSettings(options.Settings).TotalTimeout);
        Assert.Equal(65536, options.LogFileMaxBytes);

        // A bad limit is refused while loading, before any host options exist. TryLoad is called
        // directly because Error passes an empty environment.
        Assert.False(DesktopSettings.TryLoad([], out _, out var error, _folder.Path, new Dictionary<string, string?> { ["TAMBLEWICK_HttpMaxJsonBytes"] = "-1" }));
        Assert.Equal("HttpMaxJsonBytes wants a positive number, not '-1'", error);
    }

    [Theory]
    [InlineData("45", "45")]
    [InlineData("0.5", "0.5")]
    [InlineData(null, null)] // unset: the app waits its own 90 seconds
    public void KioskIdleSeconds_ReachesTheAppWhenSet(string? value, string? expected)
    {
        var env = new Dictionary<string, string?>();
        // For null the key is left out altogether, so the case tests an unset variable and not one
        // with a null value.
        if (value is not null) env["TAMBLEWICK_KioskIdleSeconds"] = value;
        var options = Load(["--kiosk"], env: env).ToHostOptions();
        // The number travels as its original text; an absent key reads as null, which leaves the
        // choice to the app.
        Assert.Equal(expected, options.Settings.GetValueOrDefault(SettingKeys.KioskIdleSeconds));
        Assert.Equal("true", options.Settings[SettingKeys.Kiosk]);
    }

    /// <summary>
    /// Infinity parses as a double and is above zero, so it has to be refused separately.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-30")]
    [InlineData("soon")]
    [InlineData("Infinity")]
    public void KioskIdleSeconds_MustBeAPositiveNumber(string value)
    {
        Assert.False(DesktopSettings.TryLoad(["--kiosk"], out _, out var error, _folder.Path,
            new Dictionary<string, string?> { ["TAMBLEWICK_KioskIdleSeconds"] = value }));
        Assert.Equal($"KioskIdleSeconds wants a positive number, not '{value}'", error);
    }

    /// <summary>
    /// Plain http passes only for the two loopback names, with or without a port; other hosts need
    /// https.
    /// </summary>
    [Theory]
    [InlineData("http://localhost:8080")]
    [InlineData("http://127.0.0.1")]
    [InlineData("https://content.example/api")]
    public void ContentServers_ThatAreAllowed(string url) => Assert.Equal(url, Load(["--content-server", url]).ContentServer);

    [Fact]
    public void HostOptions_CarryTheAppSettingsByName()
    {
        var s = Load(["--content-server", "https://c.example/", "--access-code", "K", "--data-dir", _folder.Path,
            "--offline", "--system-language", "Danish", "--terms-page", "https://t.example"]);
        var o = s.ToHostOptions();
        Assert.Equal(Path.GetFullPath(_folder.Path), o.DataFolder);
        Assert.True(o.ForceOffline);
        Assert.Equal("Danish", o.SystemLanguage);
        // The slash given on the command line is gone here, unlike in the ContentServer property.
        Assert.Equal("https://c.example", o.Settings["ContentServer"]);
        Assert.Equal("K", o.Settings["AccessCode"]);
        Assert.Equal("https://t.example", o.Settings["TermsPageUrl"]);
        // A page that was not set is still present as an empty string, so indexing does not throw.
        Assert.Equal("", o.Settings["PrivacyPageUrl"]);
    }

    [Fact]
    public void Help_ListsEverySwitchOnItsOwnLine()
    {
        Assert.True(Load(["-h"]).Help);
        var lines = CommandLine.HelpText().Split(Environment.NewLine);
        // The space after the name keeps a switch from matching a longer one that starts with the
        // same letters. Single fails both on a missing line and on a repeated one.
        foreach (var sw in CommandLine.Switches)
            Assert.Single(lines, l => l.TrimStart().StartsWith(sw.Name + " ", StringComparison.Ordinal) && l.Contains(sw.Help));
    }

    /// <summary>
    /// The height is rounded first and the width taken from it: 1024 * 0.85 = 870.4 gives 870, and
    /// 870 * 9 / 16 = 489.4 gives 489, whereas the unrounded height would give 490. For 600 the
    /// result would be 510 high, so the minimum of 360 by 640 applies, even though it is taller
    /// than the monitor.
    /// </summary>
    [Theory]
    [InlineData(1024, 489, 870)]
    [InlineData(2160, 1033, 1836)]
    [InlineData(600, 360, 640)]
    public void DefaultWindow_Is9By16At85PercentOfTheMonitor(int monitorHeight, int width, int height) =>
        Assert.Equal(new WindowSize(width, height), WindowLayout.DefaultSize(monitorHeight));
}
