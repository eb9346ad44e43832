using System.Globalization;
using System.Text.Json;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// The numbered journal files beside the saved-avatar store ("SavedAvatars.&lt;n&gt;.journal"): each holds the
/// changes made after the store file was last written whole, one line per change, appended and flushed to the disk
/// before the change counts as made. A line cut short by a kill is the change that was being made: it is dropped.
/// </summary>
internal static class SavedAvatarJournal
{
    private const string Suffix = ".journal";

    public static string PathOf(string storePath, long number) =>
        $"{storePath}.{number.ToString(CultureInfo.InvariantCulture)}{Suffix}";

    /// <summary>The numbers of the journals beside the store, lowest first.</summary>
    public static List<long> Numbers(string storePath)
    {
        var numbers = new List<long>();
        var folder = Path.GetDirectoryName(storePath)!;
        var prefix = Path.GetFileName(storePath) + ".";
        if (!Directory.Exists(folder)) return numbers;
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + Suffix))
        {
            var middle = Path.GetFileName(file)[prefix.Length..^Suffix.Length];
            if (long.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>
    /// The changes in the journal's first <paramref name="length"/> bytes (all of it when null). A damaged line
    /// that is not the last is skipped and the journal copied aside as ".corrupt", so nothing in it is lost.
    /// </summary>
    public static List<SavedAvatarChange> Read(string path, long? length = null)
    {
        var changes = new List<SavedAvatarChange>();
        if (AtomicFile.ReadAllBytesOrNull(path, "[BusinessController]") is not { } bytes) return changes;
        var rest = bytes.AsSpan(0, (int)Math.Min(bytes.Length, length ?? long.MaxValue));
        var damaged = false;
        for (var end = rest.IndexOf((byte)'\n'); end >= 0; end = rest.IndexOf((byte)'\n'))
        {
            try
            {
                changes.Add(SavedAvatarChange.FromLine(rest[..end]));
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                damaged = true;
            }
            rest = rest[(end + 1)..];
        }
        if (damaged && CorruptFile.TryCopyAside(path, out var kept, out _))
            Debug.LogError($"[BusinessController] {Path.GetFileName(path)} holds a damaged change; skipped it, the journal is kept as {kept}");
        return changes;
    }

    /// <summary>The length of the journal up to its last whole line: a line cut short at its end is cut off.</summary>
    public static long Repair(string path)
    {
        if (!File.Exists(path)) return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
        var end = stream.Length;
        var block = new byte[64 * 1024];
        while (end > 0)
        {
            var start = Math.Max(0, end - block.Length);
            stream.Position = start;
            stream.ReadExactly(block, 0, (int)(end - start));
            var last = block.AsSpan(0, (int)(end - start)).LastIndexOf((byte)'\n');
            if (last >= 0)
            {
                end = start + last + 1;
                break;
            }
            end = start;
        }
        if (end < stream.Length)
        {
            Debug.LogWarning($"[BusinessController] {Path.GetFileName(path)} ended in a change cut short; it is dropped");
            stream.SetLength(end);
            stream.Flush(flushToDisk: true);
        }
        return end;
    }

    /// <summary>Opens the journal to write to (made when missing); nothing is buffered, so a write is on its way at once.</summary>
    public static FileStream Open(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);

    /// <summary>Removes the journals numbered below <paramref name="number"/>: the store file written whole holds their changes.</summary>
    public static void RemoveBelow(string storePath, long number)
    {
        foreach (var n in Numbers(storePath))
        {
            if (n >= number) break;
            try
            {
                File.Delete(PathOf(storePath, n));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"[BusinessController] cannot remove the folded journal {n}: {ex.Message}");
            }
        }
    }
}
