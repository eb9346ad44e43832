namespace Tamblewick.Engine;

/// <summary>
/// The app's log: lines go to the console, to "logs/app.log" in the data folder once it is known, and to an
/// in-memory capture that tests read. Never log a password, a cookie or a picture's bytes. Logging never throws:
/// when the file cannot be written (a full disk) its lines are dropped and the console says so once.
/// </summary>
public sealed class LogSink : IDisposable
{
    private readonly List<string> _captured = new();
    private readonly object _lock = new();
    private readonly long _maxFileBytes;
    private readonly int _filesKept;
    private LineFile? _file;
    private List<(bool Error, string Message)>? _heldForConsole;

    public LogSink(bool toConsole, long maxFileBytes = DefaultMaxFileBytes, int filesKept = DefaultFilesKept)
    {
        ToConsole = toConsole;
        _maxFileBytes = maxFileBytes;
        _filesKept = filesKept;
    }

    public bool ToConsole { get; set; }

    /// <summary>
    /// Console lines wait, in order, until <see cref="ReleaseConsole"/>: a host made before the program knows it
    /// will run (its window may fail to open) says nothing on the terminal if it does not.
    /// </summary>
    public void HoldConsole()
    {
        lock (_lock) _heldForConsole ??= [];
    }

    /// <summary>Prints the held console lines (or drops them) and prints later lines at once again.</summary>
    public void ReleaseConsole(bool print = true)
    {
        List<(bool Error, string Message)>? held;
        lock (_lock)
        {
            held = _heldForConsole;
            _heldForConsole = null;
        }
        if (!print || held is null) return;
        foreach (var (error, message) in held) ToStream(error ? Console.Error : Console.Out, message);
    }

    /// <summary>Echoes debug (info) lines to the console too; otherwise only warnings, errors and reports show there.</summary>
    public bool Verbose { get; set; }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lock) return _captured.ToArray(); }
    }

    /// <summary>A log file that would grow beyond this is rotated ("app.log" becomes "app.log.1").</summary>
    public const long DefaultMaxFileBytes = 5 * 1024 * 1024;
    /// <summary>Log files kept in all, the current one included.</summary>
    public const int DefaultFilesKept = 3;

    /// <summary>Starts writing to a log file (appending, never through a symbolic link, rotated by size).</summary>
    public void OpenFile(string path)
    {
        var file = new LineFile(path, _maxFileBytes, _filesKept, problem => Notice($"[Log] {problem}"));
        lock (_lock)
        {
            _file?.Dispose();
            _file = file;
        }
    }

    public void Write(string level, string message)
    {
        lock (_lock)
        {
            Capture(level, message);
            _file?.Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
        }
        if (!ToConsole || (level == "INFO" && !Verbose)) return;
        ToConsoleNowOrLater(level == "ERROR", message);
    }

    /// <summary>A line for the person who started the program (a saved screenshot): logged, and on the console even when not verbose.</summary>
    public void Report(string message)
    {
        lock (_lock)
        {
            Capture("INFO", message);
            _file?.Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} INFO {message}");
        }
        if (ToConsole) ToConsoleNowOrLater(false, message);
    }

    /// <summary>An error the user should see even when the log is not echoed: captured, and on the console's error stream.</summary>
    public void Notice(string message)
    {
        lock (_lock) Capture("ERROR", message);
        ToConsoleNowOrLater(true, message);
    }

    private void ToConsoleNowOrLater(bool error, string message)
    {
        lock (_lock)
        {
            if (_heldForConsole is { } held)
            {
                held.Add((error, message));
                return;
            }
        }
        ToStream(error ? Console.Error : Console.Out, message);
    }

    private void Capture(string level, string message)
    {
        _captured.Add(level == "INFO" ? message : $"{level}: {message}");
        if (_captured.Count > 20000) _captured.RemoveRange(0, 10000);
    }

    private static void ToStream(TextWriter writer, string message)
    {
        try
        {
            writer.WriteLine(message);
        }
        catch (IOException)
        {
            // A closed console must not end the app.
        }
    }

    public void ClearCapture()
    {
        lock (_lock) _captured.Clear();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>The app's debug log.</summary>
public static class Debug
{
    public static void Log(string message) => Sink?.Write("INFO", message);
    public static void LogWarning(string message) => Sink?.Write("WARN", message);
    public static void LogError(string message) => Sink?.Write("ERROR", message);
    /// <summary>An error that reaches the console even when the log is not echoed there.</summary>
    public static void Notice(string message) => Sink?.Notice(message);

    private static LogSink? Sink => EngineHost.HasCurrent ? EngineHost.Current.Log : null;
}
