using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Layout;

/// <summary>
/// Every screen and overlay, in every language, at phone, tall-phone, tablet and desktop-window sizes (the stage a
/// window of that size gets): every shown label's text lies inside its box and on screen, unmasked, and under no control
/// but its own; no two controls that take taps overlap unless one holds the other; and on a small phone every control
/// is at least 44 px tall.
/// </summary>
public sealed class LayoutCheckTests
{
    private const float MinimumTapHeight = 44;

    public static TheoryData<int, int> Windows => new()
    {
        { 1536, 2048 }, { 1080, 1920 }, { 540, 960 }, { 1080, 2340 }, { 1200, 1750 }, { 1280, 800 }, { 1920, 1080 },
    };

    /// <summary>How each view is brought on screen; screens and overlays not named here are opened plainly.</summary>
    private static readonly (string Name, Action<TestHost> Open)[] Views =
    [
        ("AvatarCreator (gear)", t => { OpenScreen(t, "AvatarCreator"); t.Tap("AvatarCreator/EditPanel/CategoryBar/Categories/ButtonGear/Tab"); }),
        ("AvatarCreator (preview)", t => { OpenScreen(t, "AvatarCreator"); t.Tap("AvatarCreator/EditPanel/ButtonDone"); }),
        ("AvatarCreator (power)", t =>
        {
            OpenScreen(t, "AvatarCreator");
            t.Tap("AvatarCreator/EditPanel/ButtonDone");
            t.RunFrames(2);
            t.Tap("AvatarCreator/PreviewPanel/ButtonChoosePowType");
        }),
        // Held as a slow download holds it (with no server it moves on at once), parts arriving.
        ("Downloader", t =>
        {
            ScreenManager.LoadScreen("Downloader");
            t.Component<SceneDownloader>()!.Enabled = false;
            var progress = t.Component<DownloadProgress>()!;
            progress.Enabled = false;
            progress.Panel!.SetActive(true);
            progress.Show(12, 40);
        }),
        ("prefabs/OverlayAppSettings", _ => AppController.ShowSettings()),
        ("prefabs/OverlayConfirmAction", _ => AppController.ConfirmAction("update_available", null, null)),
        ("prefabs/OverlayNotification", _ => AppController.ShowNotificationFromCopyId("NoInternetConnection")),
        ("prefabs/OverlayBusy", _ => AppController.ShowBusyModal(true)),
        ("prefabs/OverlayCanvasWebview", _ => AppController.ShowTermsPolicy()),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_view_fits_in_every_language(int windowWidth, int windowHeight)
    {
        var stage = Stage.Fit(new Vector2(windowWidth, windowHeight));
        var size = $"{windowWidth}x{windowHeight} (stage {stage.Width}x{stage.Height})";
        using var app = new AppHost(new TestHostOptions { ScreenSize = Stage.Size(stage) }, AppController.AcceptTerms);
        Assert.True(app.RunUntilScreen("Landing", 15f), "the landing screen never opened");
        var problems = new List<string>();
        foreach (var language in LanguageCntrl.Dictionary.AvailableLanguages)
        {
            LanguageCntrl.SetLanguageByCode(language.code!);
            foreach (var (view, open) in AllViews(app.Test.Host.Folders.ResourcesPath))
            {
                OpenScreen(app.Test, "Landing");
                var before = app.Test.Host.Scene.Roots.ToHashSet();
                open(app.Test);
                Settle(app.Test);
                var roots = app.Test.Host.Scene.Roots.Where(r => r.ActiveInHierarchy && (!before.Contains(r) || r == ScreenManager.CurrentRoot)).ToList();
                var check = new LayoutCheck(Stage.Size(stage), small: windowWidth == 540 && windowHeight == 960, app.Test.Host.Scene.Roots);
                foreach (var root in roots) check.Root(root);
                problems.AddRange(check.Problems.Select(p => $"{view} · {language.code} · {size} · {p}"));
                foreach (var root in roots.Where(r => r != ScreenManager.CurrentRoot && r.IsAlive)) EngineObject.Destroy(root);
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} layout problems:\n" + string.Join("\n", problems.Take(400)));
    }

    /// <summary>Every screen and overlay that exists, the named ways first, the rest opened plainly.</summary>
    private static IEnumerable<(string, Action<TestHost>)> AllViews(string resources)
    {
        var named = Views.Select(v => v.Name).ToHashSet();
        var screens = Directory.GetFiles(Path.Combine(resources, "Screens"), "*.xml").Select(Path.GetFileNameWithoutExtension)
            .Where(s => !named.Contains(s!)).Order();
        foreach (var screen in screens) yield return (screen!, t => OpenScreen(t, screen!));
        foreach (var view in Views) yield return view;
        foreach (var overlay in Directory.GetFiles(Path.Combine(resources, "prefabs"), "Overlay*.xml").Order())
        {
            var key = "prefabs/" + Path.GetFileNameWithoutExtension(overlay);
            if (!named.Contains(key)) yield return (key, _ => Templates.Create(key));
        }
    }

    private static void OpenScreen(TestHost test, string name)
    {
        if (ScreenManager.CurrentScreen != name) ScreenManager.LoadScreen(name);
        test.RunFrames(2);
    }

    /// <summary>Lets slides, glides and fades finish.</summary>
    private static void Settle(TestHost test)
    {
        test.Advance(1.5f);
        AppHost.WaitFor(test, () => false, 0.05f);
    }

    /// <summary>The checks of one view, gathered as readable problems.</summary>
    private sealed class LayoutCheck(Vector2 screen, bool small, IReadOnlyList<Element> allRoots)
    {
        private readonly List<(Selectable Control, Rect Rect)> _controls = new();
        private readonly List<(Text Label, Rect Text)> _texts = new();

        public List<string> Problems { get; } = new();

        public void Root(Element root)
        {
            var scrolled = root.GetComponentsInChildren<ScrollRect>().Select(s => s.Content).OfType<Element>().ToHashSet();
            _texts.Clear();
            foreach (var label in root.GetComponentsInChildren<Text>())
                if (Shown(label.Element) && !string.IsNullOrWhiteSpace(label.Value) && label.Color.A > 0.05f) Label(label, scrolled);
            _controls.Clear();
            foreach (var control in root.GetComponentsInChildren<Selectable>())
            {
                if (!Shown(control.Element) || !control.IsActiveAndEnabled) continue;
                var rect = control.RectTransform.WorldRect;
                if (small && rect.Height < MinimumTapHeight - 0.5f)
                    Problems.Add($"{control.Element.Path}: {rect.Height:0} px tall, below {MinimumTapHeight}");
                if (Visible(control.Element, rect) is not { } visible || !Reachable(control, visible)) continue;
                _controls.Add((control, visible));
                if (!InScroll(control.Element, scrolled) && !OnScreen(rect))
                    Problems.Add($"{control.Element.Path}: control at {Show(rect)} is cut by the {screen.X}x{screen.Y} screen's edge");
            }
            foreach (var (label, text) in _texts)
                foreach (var (control, rect) in _controls)
                {
                    if (IsAncestor(control.Element, label.Element)) continue;
                    var covered = text.Intersect(rect);
                    if (covered.Width > 1 && covered.Height > 1)
                        Problems.Add($"{label.Element.Path}: text at {Show(text)} runs under {control.Element.Path}");
                }
            for (var i = 0; i < _controls.Count; i++)
                for (var j = i + 1; j < _controls.Count; j++)
                {
                    var (a, ra) = _controls[i];
                    var (b, rb) = _controls[j];
                    if (a.Element == b.Element || IsAncestor(a.Element, b.Element) || IsAncestor(b.Element, a.Element)) continue;
                    var overlap = ra.Intersect(rb);
                    if (overlap.Width > 1 && overlap.Height > 1)
                        Problems.Add($"{a.Element.Path} overlaps {b.Element.Path} by {overlap.Width:0}x{overlap.Height:0} px");
                }
        }

        private void Label(Text label, HashSet<Element> scrolled)
        {
            var request = label.CurrentRequest();
            if (request.BoxWidth <= 0 || request.BoxHeight <= 0) return;
            var layout = TextLayout.Create(request);
            var path = label.Element.Path;
            if (!layout.FitsIn(request.BoxWidth + 1, request.BoxHeight + 1))
            {
                Problems.Add($"{path}: text {layout.Width:0}x{layout.Height:0} in a box of {request.BoxWidth}x{request.BoxHeight} ('{Short(label.Value)}')");
                return;
            }
            // Scrolled content may stand beyond the view and the screen's edge: only its fit in its box counts.
            if (InScroll(label.Element, scrolled)) return;
            var text = Placed(label, layout);
            _texts.Add((label, text));
            if (!OnScreen(text))
                Problems.Add($"{path}: text at {Show(text)} runs off the {screen.X}x{screen.Y} screen ('{Short(label.Value)}')");
            else if (Visible(label.Element, text) is { } v && (v.Width < text.Width - 1 || v.Height < text.Height - 1))
                Problems.Add($"{path}: text at {Show(text)} is cut by a mask ('{Short(label.Value)}')");
        }

        private bool OnScreen(Rect r) => r.X >= -1 && r.Y >= -1 && r.XMax <= screen.X + 1 && r.YMax <= screen.Y + 1;

        private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

        /// <summary>The text's rectangle in screen pixels, placed in its box by the label's alignment.</summary>
        private static Rect Placed(Text label, TextLayout layout)
        {
            var box = label.RectTransform.WorldRect;
            var column = (int)label.Alignment % 3;
            var row = (int)label.Alignment / 3;
            var x = box.X + (box.Width - layout.Width) * column / 2f;
            var y = box.Y + (box.Height - layout.Height) * (2 - row) / 2f;
            return new Rect(x, y, layout.Width, layout.Height);
        }

        /// <summary>
        /// True when the pointer reaches the control at its middle or at one of four points around it: a control under
        /// a modal panel is out of reach, one that another control only partly covers is not.
        /// </summary>
        private bool Reachable(Selectable control, Rect visible)
        {
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
            {
                var hit = PointerRouter.Raycast(allRoots, new Vector2(visible.X + visible.Width * fx, visible.Y + visible.Height * fy));
                if (hit is not null && (hit == control.Element || IsAncestor(control.Element, hit))) return true;
            }
            return false;
        }

        /// <summary>Active, and not in a group faded out to nothing.</summary>
        private static bool Shown(Element e)
        {
            if (!e.ActiveInHierarchy) return false;
            for (var p = e; p is not null; p = p.Parent)
                if (p.GetComponent<CanvasGroup>() is { Alpha: < 0.01f }) return false;
            return true;
        }

        /// <summary>What of a rectangle the masks above an element leave visible; none when nothing is.</summary>
        private static Rect? Visible(Element e, Rect rect)
        {
            for (var p = e.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<RectMask>() is null) continue;
                rect = rect.Intersect(p.RectTransform.WorldRect);
                if (rect.Width <= 0 || rect.Height <= 0) return null;
            }
            return rect;
        }

        private static bool InScroll(Element e, HashSet<Element> scrolled)
        {
            for (var p = e.Parent; p is not null; p = p.Parent)
                if (scrolled.Contains(p)) return true;
            return false;
        }

        private static bool IsAncestor(Element ancestor, Element e)
        {
            for (var p = e.Parent; p is not null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }

        private static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
    }
}
