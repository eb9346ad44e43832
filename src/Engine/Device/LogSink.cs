namespace Tamblewick.Engine;

/// <summary>
/// The app's log: lines go to the console, to "logs/app.log" in the data folder once it is known, and to an
/// in-memory capture that tests read. Never log a password, a cookie or a picture's bytes.
/// </summary>
public sealed class LogSink : IDisposable
{
    private readonly List<string> _captured = new();
    private readonly object _lock = new();
    private StreamWriter? _file;

    public LogSink(bool toConsole) => ToConsole = toConsole;

    public bool ToConsole { get; set; }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lock) return _captured.ToArray(); }
    }

    /// <summary>A log file larger than this is moved to "&lt;name&gt;.1" when the next run opens it.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Starts writing to a log file (appending).</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            var file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (_lock)
            {
                _file?.Dispose();
                _file = file;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Write("ERROR", $"[Log] cannot open {path}: {ex.Message}");
        }
    }

    public void Write(string level, string message)
    {
        lock (_lock)
        {
            _captured.Add(level == "INFO" ? message : $"{level}: {message}");
            if (_captured.Count > 20000) _captured.RemoveRange(0, 10000);
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
        }
        if (ToConsole)
        {
            if (level == "ERROR") Console.Error.WriteLine(message);
            else Console.WriteLine(message);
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

    private static LogSink? Sink => EngineHost.HasCurrent ? EngineHost.Current.Log : null;
}
