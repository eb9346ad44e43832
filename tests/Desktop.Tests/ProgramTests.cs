/*
 * Starts the built tamblewick.dll in a child dotnet process and judges it from outside, by its
 * exit code, its printed output and the files it leaves. The tests go through Run; those that want
 * a picture build their arguments with Screenshot and mostly check the result with AssertPicture.
 * xUnit creates a new instance for each test case, so each has its own temporary folder, which is
 * the child's working directory and also holds its data folder. Runs within one test share that
 * folder, so what one start leaves behind is there for the next. The expected exit codes are 0 for
 * success, 1 for a failed script and 2 for bad settings.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Tamblewick.Desktop.Tests;

/// <summary>The built program, run as a user or a script runs it.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private (int Code, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>
    /// Returns all of stdout followed by all of stderr, not in the order the lines were printed. A
    /// check on the last line or on a single line therefore covers stderr too.
    /// </summary>
    private (int Code, string Output) Run(Dictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder.Path,
        };
        // The start info begins with this process's own environment, so the given entries override
        // single variables and the rest is inherited.
        foreach (var (k, v) in environment ?? new()) start.Environment[k] = v;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tamblewick.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed, so that no process the child started outlives the test.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within a minute");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The window size matches the default size in AssertPicture. Without "--headless" among the
    /// extra switches, the program opens a real window.
    /// </summary>
    private string[] Screenshot(string file, params string[] more) =>
        ["--window", "270x480", "--data-dir", Path.Combine(_folder.Path, "data"), "--screenshot", file, "--after", "0.5", .. more];

    private static void AssertPicture(string file, int width = 270, int height = 480)
    {
        Assert.True(File.Exists(file), $"{file} was written");
        using var bitmap = SKBitmap.Decode(file);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        // The app's first screen is the app's to design; a picture of one colour means nothing was drawn.
        Assert.True(Pixels.DistinctColours(bitmap) >= 2, "the picture is not blank");
    }

    [Fact]
    public void Help_ListsTheSwitches_AndWrongArgumentsFail()
    {
        var (code, output) = Run("--help");
        Assert.Equal(0, code);
        foreach (var name in new[] { "--content-server", "--data-dir", "--offline", "--system-language", "--window", "--fullscreen", "--kiosk", "--headless", "--screenshot", "--after", "--script" })
            Assert.Contains(name, output);

        var (bad, message) = Run("--window", "huge");
        Assert.Equal(2, bad);
        Assert.Contains("--window wants WIDTHxHEIGHT", message);
    }

    [Fact]
    public void Headless_SavesTheScreenshotAndQuits()
    {
        // The test does not create the "out" folder, so the program has to make it before saving.
        var file = Path.Combine(_folder.Path, "out", "headless.png");
        var (code, output) = Run(Screenshot(file, "--headless"));
        Assert.True(code == 0, output);
        AssertPicture(file);
        Assert.True(File.Exists(Path.Combine(_folder.Path, "data", "logs", "app.log")));
    }

    [Fact]
    public void Headless_RecordsWhatItsStartCompiled_AndAGarbledRecordDoesNotStopTheNextStart()
    {
        var record = Path.Combine(_folder.Path, "data", "cache", "start.jitprofile");
        var (code, output) = Run(Screenshot(Path.Combine(_folder.Path, "first.png"), "--headless"));
        Assert.True(code == 0, output);
        var written = File.ReadAllBytes(record);
        Assert.NotEmpty(written);

        // A record cut short (the program was killed while writing it) and one that is not a record at all.
        byte[][] garbled = [written[..(written.Length / 2)], [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))]];
        // The second array is 31 times the index, cut to a byte: 0, 31, 62 and so on to 248, then
        // 279 - 256 = 23.
        foreach (var bytes in garbled)
        {
            // Written anew each round, because the start before may have replaced the record.
            File.WriteAllBytes(record, bytes);
            var file = Path.Combine(_folder.Path, "next.png");
            (code, output) = Run(Screenshot(file, "--headless"));
            Assert.True(code == 0, output);
            Assert.True(File.Exists(file), output);
            // Removed so that the next round cannot pass on this round's picture.
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("until-screen PrivacyandTerms\nshot shots/terms.png\n", 0, "script: 2 steps, ok")]
    [InlineData("until-screen PrivacyandTerms\ntap ButtonAcept\nquit\n", 1, "script: failed at line 2: target 'ButtonAcept' not found on screen PrivacyandTerms")]
    public void Headless_PlaysAScript_AndEndsWithItsVerdict(string script, int expectedCode, string lastLine)
    {
        var file = Path.Combine(_folder.Path, "walk.script");
        File.WriteAllText(file, script);

        var (code, output) = Run("--headless", "--offline", "--window", "540x960", "--data-dir", Path.Combine(_folder.Path, "data"), "--script", file);

        Assert.True(code == expectedCode, output);
        // The verdict must be the very last line, so nothing on stderr may follow it.
        Assert.Equal(lastLine, output.Trim().Split('\n')[^1].Trim());
        Assert.DoesNotContain("selected lang", output); // the app's log goes to its file, not between the steps
        // The script's relative shot path lands in the temporary folder, which is both the working
        // directory and the script's own folder.
        if (expectedCode == 0) AssertPicture(Path.Combine(_folder.Path, "shots", "terms.png"), 540, 960);
    }

    /// <summary>
    /// "{file}" stands for a path known only at run time and is filled in both in the value and in
    /// the expected message. "NaN" is a case of its own because .NET parses it as a valid double.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "{file}", "--data-dir '{file}' is a file, not a folder")]
    [InlineData("--window", "20000x20000", "--window wants at most 16384 pixels a side")]
    [InlineData("--after", "NaN", "--after wants a number of seconds")]
    [InlineData("--terms-page", "http://terms.example", "--terms-page wants an https URL")]
    [InlineData("--privacy-page", "file:///etc/passwd", "--privacy-page wants an https URL")]
    public void BadStartUpSettings_EndWithOneLineAndExitCode2(string option, string value, string message)
    {
        var file = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(file, "");
        var (code, output) = Run("--headless", "--screenshot", "x.png", option, value.Replace("{file}", file));

        Assert.Equal(2, code);
        Assert.StartsWith("tamblewick: " + message.Replace("{file}", file), output);
        // The prefix check alone would let a stack trace follow; this one holds the whole output
        // to one line.
        Assert.Single(output.Trim().Split('\n'));
    }

    /// <summary>
    /// 4000 is below the limit of 16384 pixels a side, so only the comparison with the real screen
    /// can refuse it. The test needs a screen smaller than that.
    /// </summary>
    [WindowFact]
    public void Window_LargerThanTheScreen_IsABadSetting()
    {
        var (code, output) = Run("--window", "4000x4000", "--data-dir", Path.Combine(_folder.Path, "data"), "--screenshot", "x.png");
        Assert.Equal(2, code);
        // The expected text stops at the parenthesis because what follows depends on the machine's
        // screen.
        Assert.StartsWith("tamblewick: --window 4000x4000 is larger than the screen (", output);
        Assert.Single(output.Trim().Split('\n'));
    }

    [WindowFact]
    public void Window_SavesTheScreenshotAndQuits()
    {
        var file = Path.Combine(_folder.Path, "window.png");
        var (code, output) = Run(Screenshot(file));
        Assert.True(code == 0, output);
        AssertPicture(file);
        Assert.Contains("[Desktop] screenshot saved to", output);
    }

    [WindowFact(NeedsAlsa = true)]
    public void Window_WithoutASoundDevice_SaysSoInOneLine_AndDebugLinesShowOnlyWhenVerbose()
    {
        // A sound card that does not exist: ALSA fails to open it and would print its errors to the terminal.
        var home = Path.Combine(_folder.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type hw\n  card 97\n}\n");
        // ALSA reads .asoundrc from the home directory, so moving HOME changes the sound device
        // for the child alone.
        var environment = new Dictionary<string, string> { ["HOME"] = home };

        var (code, output) = Run(environment, Screenshot(Path.Combine(_folder.Path, "quiet.png")));
        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Count(l => l == "[Audio] no audio device, running silent") == 1, output);
        Assert.True(lines.Count(l => l.StartsWith("[Desktop] screenshot saved to", StringComparison.Ordinal)) == 1, output);
        // Neither the sound libraries' own lines nor the app's debug lines reach the terminal.
        Assert.False(lines.Any(l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal)), output);
        Assert.DoesNotContain("!! REMOVE CONFIGS !!", output);

        // The debug lines went to the log file; --verbose shows them on the terminal too.
        Assert.Contains("!! REMOVE CONFIGS !!", File.ReadAllText(Path.Combine(_folder.Path, "data", "logs", "app.log")));
        // The verbose run starts without the first run's data, as the quiet one did.
        Directory.Delete(Path.Combine(_folder.Path, "data"), recursive: true);
        var (_, verbose) = Run(environment, Screenshot(Path.Combine(_folder.Path, "verbose.png"), "--verbose"));
        Assert.Contains("!! REMOVE CONFIGS !!", verbose);
        Assert.DoesNotContain("ALSA lib", verbose);
    }

    [WindowFact(NeedsAlsa = true)]
    public void Window_WithASoundDevice_PlaysTheAppsMusicWithoutComplaint()
    {
        // ALSA's null device stands in for a sound card: the music stream really opens and plays into it.
        var home = Path.Combine(_folder.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var file = Path.Combine(_folder.Path, "sound.png");

        var (code, output) = Run(new Dictionary<string, string> { ["HOME"] = home }, Screenshot(file));

        Assert.True(code == 0, output);
        Assert.DoesNotContain("[Audio] no audio device", output);
        Assert.DoesNotContain("[Audio] cannot play", output);
    }
}
