using System.Runtime.ExceptionServices;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>
/// Makes the app's host, opens the sound device and boots the app's first screen on a worker while the program's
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
        try
        {
            options.HoldConsole = true;
            _host = new EngineHost(options);
            _host.Log.Verbose = verbose;
            StartTrace.Mark("host created");
            if (openSound)
            {
                _audio = new RaylibAudio();
                _host.SetAudio(_audio);
                StartTrace.Mark("sound device open");
            }
            boot(_host);
            StartTrace.Mark("app booted");
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }
    }
}
