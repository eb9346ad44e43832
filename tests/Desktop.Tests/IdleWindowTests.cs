using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tamblewick.Engine;
using EngineColor = Tamblewick.Engine.Color;
using Image = Tamblewick.Engine.Image;

namespace Tamblewick.Desktop.Tests;

/// <summary>
/// The window's loop left idle sleeps, and whatever can change the app ends the sleep at once: real input from the
/// X server (a click, a quick click, a key, the pointer moving over a button, a resize), a callback posted from
/// another thread, a frame asked for at a time, a task's timed wait, and a condition a task waits for.
/// </summary>
[Collection("window")]
public sealed class IdleWindowTests(WindowFixture window) : IDisposable
{
    /// <summary>An event is answered well before the loop's longest sleep (a second) would end the wait anyway.</summary>
    private const double AtOnce = 0.25;

    private readonly TempFolder _folder = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public void Dispose()
    {
        window.RestoreSize();
        _folder.Dispose();
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    private sealed class Watcher : Component
    {
        public int Updates;
        public string Typed = "";
        public double TaskDoneAt = double.NaN;

        protected override void Update()
        {
            Updates++;
            Typed += EngineHost.Current.Input.TextThisFrame;
        }

        public void Await(IYieldInstruction wait, Func<double> now) => StartTask(Waiting(wait, now));

        private IEnumerator Waiting(IYieldInstruction wait, Func<double> now)
        {
            yield return wait;
            TaskDoneAt = now();
        }
    }

    /// <summary>Loop turns as the program takes them, until the condition holds (false after the seconds).</summary>
    private bool TurnUntil(EngineHost host, Func<bool> condition, double seconds = 5)
    {
        var until = Now + seconds;
        while (!condition())
        {
            if (Now > until) return false;
            FrameLoop.RunFrame(host, window.Driver);
        }
        return true;
    }

    /// <summary>Turns until one builds nothing: what the scene set up has settled.</summary>
    private void Settle(EngineHost host)
    {
        var idle = 0;
        for (var limit = Now + 5; idle < 1 && Now < limit;)
            idle = FrameLoop.RunFrame(host, window.Driver) ? 0 : idle + 1;
        Assert.Equal(1, idle);
    }

    /// <summary>Runs xdotool; the task ends with the time it exited, after it sent its events.</summary>
    private Task<double> Xdotool(string steps)
    {
        var process = Process.Start(new ProcessStartInfo("xdotool", steps) { UseShellExecute = false })!;
        return Task.Run(() =>
        {
            process.WaitForExit();
            var at = Now;
            Assert.Equal(0, process.ExitCode);
            process.Dispose();
            return at;
        });
    }

    /// <summary>A window pixel (origin bottom left) as a screen position for xdotool (origin top left).</summary>
    private static string At(Vector2 p)
    {
        var origin = Raylib.GetWindowPosition();
        return $"{(int)(origin.X + p.X)} {(int)(origin.Y + Raylib.GetRenderHeight() - p.Y)}";
    }

    private (EngineHost Host, Watcher Watcher, Button Button) Scene()
    {
        var host = window.NewHost(_folder.Path);
        var root = new Element("Canvas");
        root.AddComponent<Canvas>();
        host.Scene.Add(root);
        var box = new Element("Button");
        box.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        box.RectTransform.Pivot = Vector2.Zero;
        box.RectTransform.AnchoredPosition = new Vector2(60, 200);
        box.RectTransform.SizeDelta = new Vector2(150, 80);
        host.Scene.Add(box, root);
        box.AddComponent<Image>().Color = new EngineColor(0.3f, 0.5f, 0.9f);
        var button = box.AddComponent<Button>();
        return (host, box.AddComponent<Watcher>(), button);
    }

    private static readonly Vector2 OnButton = new(135, 240);
    private static readonly Vector2 BesideButton = new(135, 100);

    [WindowFact]
    public void Left_alone_the_loop_sleeps_taking_about_a_turn_a_second_and_builds_no_frame()
    {
        var (host, watcher, _) = Scene();
        using var scope = host;
        Settle(host);
        Assert.NotNull(window.Driver.Wake);
        var updates = watcher.Updates;
        var (clock, began) = (host.Clock.Now, Now);
        var turns = 0;
        while (Now < began + 2.5)
        {
            FrameLoop.RunFrame(host, window.Driver);
            turns++;
        }
        Assert.InRange(turns, 2, 6);
        Assert.Equal(updates, watcher.Updates);
        // The clock keeps real time through the sleeps, so what is due at a time is due then.
        Assert.InRange(host.Clock.Now - clock, Now - began - 0.05, Now - began + 0.01);
    }

    [WindowFact]
    public void What_the_app_asks_for_ends_the_sleep_when_it_is_due()
    {
        foreach (var wake in new[] { "callback posted from a worker", "frame requested at a time", "timed wait", "condition a task waits for" })
        {
            var (host, watcher, _) = Scene();
            using var scope = host;
            Settle(host);
            var due = Now + 0.4;
            var doneAt = double.NaN;
            var flag = false;
            switch (wake)
            {
                case "callback posted from a worker":
                    _ = Task.Run(async () =>
                    {
                        await Task.Delay(400);
                        due = Now;
                        host.MainThread.Post(() => doneAt = Now);
                    });
                    break;
                case "frame requested at a time":
                    var updates = watcher.Updates; 
                    host.Schedule.RequestFrameAt(host.Clock.Now + 0.4);
                    Assert.True(TurnUntil(host, () => watcher.Updates > updates), wake);
                    doneAt = Now;
                    break;
                case "timed wait":
                    watcher.Await(new WaitForSeconds(0.4f), () => Now);
                    break;
                case "condition a task waits for":
                    watcher.Await(new WaitUntil(() => Volatile.Read(ref flag)), () => Now);
                    // Set from a worker without waking anything: the loop looks at such a wait at its idle pace.
                    _ = Task.Run(async () =>
                    {
                        await Task.Delay(400);
                        due = Now;
                        Volatile.Write(ref flag, true);
                    });
                    break;
            }
            Assert.True(TurnUntil(host, () => !double.IsNaN(doneAt) || !double.IsNaN(watcher.TaskDoneAt)), wake);
            var answered = double.IsNaN(doneAt) ? watcher.TaskDoneAt : doneAt;
            Assert.True(answered - due is > -0.03 and < AtOnce, $"{wake}: answered {answered - due:F3} s after it was due");
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public async Task Input_from_the_window_system_ends_the_sleep_at_once()
    {
        foreach (var input in new[] { "click", "quick click", "key", "pointer over a button", "resize" })
        {
            var (host, watcher, button) = Scene();
            using var scope = host;
            var clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            // The pointer rests beside the button first, so only the event under test changes anything.
            var placed = Xdotool($"mousemove {At(BesideButton)}");
            Assert.True(TurnUntil(host, () => placed.IsCompleted));
            await placed;
            Settle(host);
            Assert.NotNull(window.Driver.Wake);
            var size = host.ScreenSize;
            var (steps, seen) = input switch
            {
                "click" => ($"mousemove {At(OnButton)} mousedown 1 sleep 0.05 mouseup 1", () => clicks == 1),
                "quick click" => ($"mousemove {At(OnButton)} click 1", () => clicks == 1),
                "key" => ("type q", () => watcher.Typed.Contains('q')),
                "pointer over a button" => ($"mousemove {At(OnButton)}", () => host.Frame.Pointers.HoversClickable),
                _ => ($"windowsize {window.Driver.Wake!.Window} 300 560", (Func<bool>)(() => host.ScreenSize != size)),
            };
            var sent = Xdotool(steps);
            Assert.True(TurnUntil(host, seen), input);
            var late = Now - await sent;
            Assert.True(late < AtOnce, $"{input}: seen {late:F3} s after xdotool ended");
            TurnUntil(host, () => false, 0.3);
            Assert.True(!input.EndsWith("click") || clicks == 1, $"{input}: {clicks} clicks");
        }
    }
}
