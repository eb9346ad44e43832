using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Editor;

/// <summary>
/// The app booted with the terms accepted and driven from the landing screen into the editor, as a child would
/// get there; helpers reach the editor's rows and buttons by their screen paths.
/// </summary>
internal sealed class EditorHost : IDisposable
{
    public const string Layers = "AvatarCreator/EditPanel/LayerRow/Scroll/Content";
    public const string Assets = "AvatarCreator/EditPanel/AssetRow/Scroll/Content";
    public const string Colours = "AvatarCreator/EditPanel/ColourRowSlot/ColourRowWrap/ColourRow/Scroll/Content";
    public const string Categories = "AvatarCreator/EditPanel/CategoryBar/Categories";

    public EditorHost(Vector2? screen = null, bool render = false, Action? beforeBoot = null, string language = "English",
        float? kioskIdleSeconds = null, bool kiosk = false)
    {
        var options = new TestHostOptions { ScreenSize = screen ?? new Vector2(1080, 1920), SystemLanguage = language };
        if (kiosk || kioskIdleSeconds is not null) options.Settings[KioskIdleWatch.KioskSetting] = "true";
        if (kioskIdleSeconds is { } idle)
            options.Settings[KioskIdleWatch.IdleSecondsSetting] = idle.ToString(System.Globalization.CultureInfo.InvariantCulture);
        App = new AppHost(options, () =>
        {
            AppController.AcceptTerms();
            beforeBoot?.Invoke();
        });
        if (!App.RunUntilScreen("Landing", 15f)) throw new InvalidOperationException("the landing screen never opened");
        // Drawing starts on the landing screen: the start-up screens before it are not looked at.
        if (render) Test.Host.Renderer = new SoftwareRenderer();
        Test.RunFrames(1);
        Test.Tap("ButtonCreateAvatar");
        Test.RunFrames(2);
    }

    public AppHost App { get; }
    public TestHost Test => App.Test;
    public AvatarStructure Avatar => AppController.UserAvatar;
    public AvatarEditor Editor => Test.Host.Scene.FindObjectOfType<AvatarEditor>(true)!;
    public AvatarEditorUI Panel => Test.Host.Scene.FindObjectOfType<AvatarEditorUI>(true)!;

    /// <summary>The names of a row's buttons, in order.</summary>
    public List<string> Row(string container) => Test.Get(container).Children.Select(c => c.Name).ToList();

    /// <summary>The buttons of a row whose highlight shows (their "back" is hidden).</summary>
    public List<string> Highlighted(string container) =>
        Test.Get(container).Children.Where(c => c.Find("back") is { ActiveSelf: false }).Select(c => c.Name).ToList();

    /// <summary>The layer buttons that are not clickable: the chosen layer.</summary>
    public List<string> ChosenLayers() =>
        Test.Get(Layers).Children.Where(c => c.GetComponent<Button>() is { Interactable: false }).Select(c => c.Name).ToList();

    public List<string> ChosenCategories() =>
        Test.Host.Scene.FindObjectsOfType<AvatarEditorUICategoryBtn>(false).Where(b => !b.ButtonActive).Select(b => b.Element.Name).ToList();

    public bool ColourRowShown =>
        Test.Get("AvatarCreator/EditPanel/ColourRowSlot/ColourRowWrap").GetComponent<CanvasGroup>()!.Alpha == 1f;

    /// <summary>Taps a row button after scrolling the row so the button is inside the view (as a child would).</summary>
    public void TapInRow(string container, string name)
    {
        WaitForIntros();
        var content = Test.Get(container);
        var button = content.Find(name) ?? throw new InvalidOperationException($"no button {name} in {container}");
        var scroll = content.Parent!.GetComponent<ScrollRect>()!;
        var index = content.Children.ToList().IndexOf(button);
        scroll.HorizontalNormalizedPosition = content.Children.Count <= 1 ? 0 : index / (float)(content.Children.Count - 1);
        scroll.StopMovement();
        Test.Tap(button);
    }

    /// <summary>Runs frames until no row is gliding to its start any more.</summary>
    public void WaitForIntros() =>
        Test.RunUntil(() => Test.Host.Scene.FindObjectsOfType<ScrollIntroCtrl>(false).All(i => !i.active), 2f);

    /// <summary>Lets the 0.25-second block after a part tap run out.</summary>
    public void WaitOutTapBlock() => Test.Advance(0.3f);

    public byte[] Png() => ((SoftwareRenderer)Test.Host.Renderer!).EncodePng();

    public void Dispose() => App.Dispose();
}
