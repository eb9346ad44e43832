using System.Text;

namespace Tamblewick.Engine;

/// <summary>
/// An append-only file of text lines (the log, the analytics events) that never throws: it is opened without
/// following a symbolic link (a link in its place is removed and a fresh file made), it is rotated by size
/// ("name" becomes "name.1", and so on; the oldest beyond <see cref="FilesKept"/> is deleted), and a line that
/// cannot be written (a full disk, a removed folder) is dropped. The first dropped line of a run is reported once
/// through the callback, as is a link that was removed; writing is tried again with every later line.
/// </summary>
public sealed class LineFile : IDisposable
{
    private readonly object _lock = new();
    private readonly Action<string> _report;
    private FileStream? _stream;
    private bool _reported;
    private bool _disposed;

    public LineFile(string path, long maxBytes, int filesKept, Action<string> report)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
        FilesKept = Math.Max(1, filesKept);
        _report = report;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    /// <summary>The files kept in all: the current one and the older ones.</summary>
    public int FilesKept { get; }

    /// <summary>Appends one line; false when it was dropped.</summary>
    public bool Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_lock)
        {
            if (_disposed) return false;
            try
            {
                _stream ??= Open();
                if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes)
                {
                    _stream.Dispose();
                    _stream = null;
                    Rotate();
                    _stream = Open();
                }
                _stream.Write(bytes);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Close();
                if (!_reported) _report($"cannot write {System.IO.Path.GetFileName(Path)} ({ex.Message}); its lines are dropped");
                _reported = true;
                return false;
            }
        }
    }

    private FileStream Open()
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        RemoveLink(dir, isFolder: true);
        Directory.CreateDirectory(dir);
        RemoveLink(Path, isFolder: false);
        // Unbuffered: a write that fails leaves nothing pending to fail again later.
        return File.Exists(Path)
            ? new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0)
            : new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>A symbolic link where the file or its folder should be is removed (only the link, never its target).</summary>
    private void RemoveLink(string path, bool isFolder)
    {
        FileSystemInfo info = isFolder ? new DirectoryInfo(path) : new FileInfo(path);
        if (info.LinkTarget is not { } target) return;
        if (isFolder) Directory.Delete(path);
        else File.Delete(path);
        _report($"{System.IO.Path.GetFileName(path)} was a symbolic link to {target}; it is replaced by a {(isFolder ? "folder" : "file")} of its own");
    }

    private void Rotate()
    {
        var oldest = $"{Path}.{FilesKept - 1}";
        if (FilesKept == 1 || File.Exists(oldest)) File.Delete(FilesKept == 1 ? Path : oldest);
        for (var n = FilesKept - 2; n >= 1; n--)
            if (File.Exists($"{Path}.{n}")) File.Move($"{Path}.{n}", $"{Path}.{n + 1}", overwrite: true);
        if (FilesKept > 1 && File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }

    /// <summary>Closes the file for good: a line that comes later is dropped, never written to a file reopened.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            Close();
        }
    }
}
