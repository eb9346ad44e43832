using System.Runtime.ExceptionServices;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Makes the app's host, opens the sound device (beside the host's making) and boots the app's first screen on a worker while the program's
/// thread opens the window: making the GL context is the longest step of a start (with Mesa's software rasteriser
/// it loads and starts LLVM), and none of the boot needs a window. The program's thread then takes the host over
/// and runs every frame; nothing of the boot runs after <see cref="Join"/>.
/// </summary>
internal sealed class ParallelBoot
{
    private readonly Thread _thread;
    private EngineHost? _host;
    private RaylibAudio? _audio;
    private ExceptionDispatchInfo? _failure;

    private ParallelBoot(HostOptions options, bool verbose, bool openSound, Action<EngineHost> boot)
    {
        _thread = new Thread(() => Run(options, verbose, openSound, boot)) { Name = "app boot", IsBackground = true };
    }

    /// <summary>Starts the boot; <paramref name="openSound"/> opens the machine's sound device for the host.</summary>
    public static ParallelBoot Start(HostOptions options, bool verbose, bool openSound, Action<EngineHost> boot)
    {
        var started = new ParallelBoot(options, verbose, openSound, boot);
        started._thread.Start();
        return started;
    }

    /// <summary>The sound device the boot opened, for the window to own; none headless.</summary>
    public RaylibAudio? Audio => _audio;

    /// <summary>
    /// Waits for the boot and returns the booted host, whose console lines of the boot now show; what the boot threw
    /// is thrown here, the host closed.
    /// </summary>
    public EngineHost Join()
    {
        _thread.Join();
        _host?.Log.ReleaseConsole();
        if (_failure is null) return _host!;
        Abandon();
        _failure.Throw();
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>The program will not run (no window): waits for the boot and closes the host and the sound device.</summary>
    public void Abandon()
    {
        _thread.Join();
        _host?.Log.ReleaseConsole(print: false);
        _host?.Dispose();
        _host = null;
        _audio?.Dispose();
        _audio = null;
    }

    private void Run(HostOptions options, bool verbose, bool openSound, Action<EngineHost> boot)
    {
        SoundOpening? sound = null;
        try
        {
            options.HoldConsole = true;
            // Probing the sound device takes as long as making the host, and neither needs the other.
            sound = openSound ? new SoundOpening() : null;
            _host = new EngineHost(options);
            _host.Log.Verbose = verbose;
            StartTrace.Mark("host created");
            if (sound is not null)
            {
                _audio = sound.Take();
                sound = null;
                _host.SetAudio(_audio);
                StartTrace.Mark("sound device open");
            }
            boot(_host);
            StartTrace.Mark("app booted");
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
            sound?.Close();
        }
    }

    /// <summary>
    /// Opens the sound device on a pool thread. What it says before the host's log exists is held and said through
    /// the log when the device is taken.
    /// </summary>
    private sealed class SoundOpening
    {
        private readonly Task<RaylibAudio> _opening;
        private readonly List<string> _held = [];
        private bool _logReady;

        public SoundOpening() => _opening = Task.Run(() => new RaylibAudio(Say));

        /// <summary>Waits for the device (throws what opening it threw); the running host's log now has its lines.</summary>
        public RaylibAudio Take()
        {
            var audio = _opening.GetAwaiter().GetResult();
            string[] held;
            lock (_held)
            {
                _logReady = true;
                held = [.. _held];
            }
            foreach (var line in held) Debug.LogWarning(line);
            return audio;
        }

        /// <summary>The program will not run: waits for the device and closes it.</summary>
        public void Close()
        {
            try { _opening.GetAwaiter().GetResult().Dispose(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { }
        }

        private void Say(string line)
        {
            lock (_held)
            {
                if (!_logReady) { _held.Add(line); return; }
            }
            Debug.LogWarning(line);
        }
    }
}
