using System.Runtime;

namespace Tamblewick.Desktop;

/// <summary>
/// A record of the methods the JIT compiler compiled while the program started, kept in the data folder. On the next
/// start the runtime compiles them again from that record on a thread of its own, in the order they were needed, so
/// the threads that make the window, the host and the first frames find most of them compiled (a build that is not
/// ReadyToRun spends much of its start in the compiler). The record covers the first seconds (the splash and the page
/// after it) and is written when they are over, or when the program ends sooner. A first start, or a start whose
/// record cannot be read, compiles as it goes, as it would without one. A ReadyToRun build keeps no record (its
/// runtime settings say so): its start compiles little, and replaying the rest of the record took cores from the
/// window's GL start.
/// </summary>
internal static class StartProfile
{
    public const string Folder = "cache";
    public const string FileName = "start.jitprofile";
    private static readonly TimeSpan Recorded = TimeSpan.FromSeconds(8);
    private static Timer? _end;

    /// <summary>The runtime setting that turns the record off (set in ReadyToRun builds).</summary>
    public const string OffSwitch = "Tamblewick.Desktop.NoStartProfile";

    /// <summary>Starts the record (and the compiling from the last one) in the data folder; returns at once.</summary>
    public static void Begin(string dataFolder)
    {
        if (_end is not null || (AppContext.TryGetSwitch(OffSwitch, out var off) && off)) return;
        try
        {
            var folder = Path.Combine(dataFolder, Folder);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // No record this time: the start compiles as it goes.
            return;
        }
        // Starting a record of no name ends the running one and writes it.
        _end = new Timer(_ => ProfileOptimization.StartProfile(null), null, Recorded, Timeout.InfiniteTimeSpan);
    }
}
