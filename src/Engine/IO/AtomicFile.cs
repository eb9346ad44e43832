namespace Tamblewick.Engine;

/// <summary>
/// Rewrites files safely: the new content goes to a temporary file in the same folder, which then replaces
/// the old one by a rename, so a crash or a failed write never leaves half a file.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// The whole content of a file these writes keep; null when there is none, or when it cannot be read (logged
    /// under <paramref name="logTag"/>, e.g. "[CacheFile]").
    /// </summary>
    public static byte[]? ReadAllBytesOrNull(string path, string logTag)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{logTag} cannot read {Path.GetFileName(path)}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of an earlier run left behind when it was killed half way: files
    /// named as <see cref="Write"/> names them whose writing process is gone. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix, options))
            {
                if (!TryWriterOf(Path.GetFileName(file), out var pid) || IsRunning(pid)) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"[AtomicFile] cannot remove the unfinished {file}: {ex.Message}");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[AtomicFile] cannot look for unfinished writes in {folder}: {ex.Message}");
        }
        if (removed > 0) Debug.Log($"[AtomicFile] removed {removed} unfinished temporary files of an earlier run");
        return removed;
    }

    /// <summary>The writer's process id from a name ".&lt;file&gt;.&lt;pid&gt;.&lt;32 hex digits&gt;.tmp".</summary>
    private static bool TryWriterOf(string name, out int pid)
    {
        pid = 0;
        var parts = name[..^TempSuffix.Length].Split('.');
        return parts.Length >= 4 && parts[0].Length == 0 && parts[^1].Length == 32 && parts[^1].All(char.IsAsciiHexDigit) &&
               int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the bytes. <paramref name="flushToDisk"/> false skips waiting for the disk (still atomic against a
    /// crash of the app, not against a power cut), for files that can be fetched again, such as downloaded
    /// pictures: waiting for the disk costs more than fetching one of them.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), flushToDisk);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Lets <paramref name="write"/> fill the new content; if it throws, the old file stays as it was, the temporary
    /// file is removed and the exception goes on to the caller.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
