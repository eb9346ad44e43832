using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamblewick.Desktop;

/// <summary>
/// Opens the sound device without the sound libraries' own chatter on the terminal: on a machine without a sound
/// card ALSA prints some thirty lines while the device is probed and raylib adds a warning of its own. The app
/// says what matters in one line of its own ("[Audio] no audio device, running silent").
/// </summary>
internal static class QuietSoundLibraries
{
    private const TraceLogLevel AppLevel = TraceLogLevel.Warning;

    /// <summary>
    /// The log level is one for the whole library, and the device is probed beside the window's opening: held while
    /// a probe runs, so the window cannot raise the level under it and let the probe's warning through.
    /// </summary>
    private static readonly Lock LevelLock = new();

    public static void Open()
    {
        if (OperatingSystem.IsLinux()) SilenceAlsa();
        lock (LevelLock)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib.SetTraceLogLevel(AppLevel);
            }
        }
    }

    /// <summary>
    /// Sets the library's log level to the app's (warnings and worse), without waiting: a probe under way sets it
    /// as it ends.
    /// </summary>
    public static void UseAppLevel()
    {
        if (!LevelLock.TryEnter()) return;
        try { Raylib.SetTraceLogLevel(AppLevel); }
        finally { LevelLock.Exit(); }
    }

    // ALSA reports its errors through one handler for the whole process; ours drops them (the device's absence
    // is reported by the app). The delegate lives as long as the process, as ALSA keeps the pointer.
    private static readonly AlsaErrorHandler Ignore = (_, _, _, _, _) => { };
    private static bool _alsaSilenced;

    private static void SilenceAlsa()
    {
        if (_alsaSilenced) return;
        try
        {
            snd_lib_error_set_handler(Marshal.GetFunctionPointerForDelegate(Ignore));
            _alsaSilenced = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing will print either.
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AlsaErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
