using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;

namespace Tamblewick.Desktop;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>The size in pixels; none opens at the default portrait size for the monitor.</summary>
    public WindowSize? Size { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Fullscreen, undecorated and on top; only the window manager closes it.</summary>
    public bool Kiosk { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frames a second the program paces itself to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    public string Title { get; init; } = "Tamblewick";
}

/// <summary>No window could be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>The window cannot be opened as the settings ask (a size beyond the screen); the message names the option.</summary>
public sealed class WindowSettingException(string message) : Exception(message);

/// <summary>
/// The one native window of the program. Escape never closes it (the app hears it as the back key); the close
/// button or the window manager does. It draws into a high-DPI framebuffer whose size is the app's screen size.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private bool _open;

    public GameWindow(WindowOptions options)
    {
        Options = options;
        // Without a display raylib's start-up crashes the process instead of failing, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("cannot open a window: there is no display (DISPLAY is not set); " +
                                                 "start it from a desktop session or under xvfb-run, or use --headless");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Kiosk) flags |= ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow;
        QuietSoundLibraries.UseAppLevel();
        Raylib.SetConfigFlags(flags);
        var initial = options.Size ?? WindowLayout.Minimum;
        StartTrace.Mark("window: opening");
        Raylib.InitWindow(initial.Width, initial.Height, options.Title);
        StartTrace.Mark("window: GL context ready");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("cannot open a window (is there a display? try --headless)");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(180, 320);

        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (options.Fullscreen || options.Kiosk)
        {
            Raylib.SetWindowSize(monitorWidth, monitorHeight);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.ToggleFullscreen();
        }
        else
        {
            if (options.Size is { } wanted && monitorWidth > 0 && monitorHeight > 0 && (wanted.Width > monitorWidth || wanted.Height > monitorHeight))
            {
                Dispose();
                throw new WindowSettingException($"--window {wanted} is larger than the screen ({monitorWidth}x{monitorHeight})");
            }
            var size = options.Size ?? WindowLayout.DefaultSize(monitorHeight);
            Raylib.SetWindowSize(size.Width, size.Height);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - size.Width) / 2),
                (int)origin.Y + Math.Max(0, (monitorHeight - size.Height) / 2));
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    public WindowOptions Options { get; }

    /// <summary>The framebuffer's size in pixels (larger than the window's size on high-DPI screens).</summary>
    public Vector2 FramebufferSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Minimised => Raylib.IsWindowMinimized();

    /// <summary>Sets the window's icon from a PNG; false when the file is missing or unreadable.</summary>
    public static bool SetIcon(string pngPath)
    {
        if (!File.Exists(pngPath)) return false;
        var image = Raylib.LoadImage(pngPath);
        if (!Raylib.IsImageValid(image)) return false;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
