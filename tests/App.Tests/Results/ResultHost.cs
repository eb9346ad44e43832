using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.ResultScreen;

/// <summary>
/// The app booted with the terms accepted and opened on the result screen for an avatar with a power type,
/// drawn by the software renderer, with its Pictures folder in a temporary folder.
/// </summary>
internal sealed class ResultHost : IDisposable
{
    public const string SaveButton = "OptionsBar/ButtonSaveAvatar";
    public const string SaveLabel = "OptionsBar/ButtonSaveAvatar/Label";

    private readonly TempFolder _pictures = new();

    public ResultHost(string powerType = "Flight", GalleryPermission? permission = GalleryPermission.Granted,
                      Vector2? screen = null, string language = "English")
    {
        var options = new TestHostOptions { ScreenSize = screen ?? new Vector2(1080, 1920), SystemLanguage = language };
        options.Settings[GallerySaver.PicturesDirSetting] = _pictures.Path;
        App = new AppHost(options, () =>
        {
            AppController.AcceptTerms();
            if (permission is { } p && p != GalleryPermission.ShouldAsk) GallerySaver.SetPermission(p == GalleryPermission.Granted);
        });
        if (!App.RunUntilScreen("Landing", 15f)) throw new InvalidOperationException("the landing screen never opened");
        Test.Host.Renderer = new SoftwareRenderer();
        var avatar = new AvatarStructure { PowerType = powerType };
        AppController.ShowAvatarCreatorResultScreen(avatar);
        Test.RunFrames(3);
        // The animated background decodes off the app's thread.
        if (powerType.Length > 0) AppHost.WaitFor(Test, () => Test.LogContains("GIF LOADED"));
    }

    public AppHost App { get; }
    public TestHost Test => App.Test;
    public AvatarResults Results => Test.Host.Scene.FindObjectOfType<AvatarResults>(true)!;
    public AvatarResultsDisplay Display => Test.Host.Scene.FindObjectOfType<AvatarResultsDisplay>(true)!;
    public AvatarResultsNavView NavView => Test.Host.Scene.FindObjectOfType<AvatarResultsNavView>(true)!;
    public SoftwareRenderer Renderer => (SoftwareRenderer)Test.Host.Renderer!;

    public string Album => Path.Combine(_pictures.Path, "Tamblewick");
    public string[] GalleryFiles(string pattern = "*") => Directory.Exists(Album) ? Directory.GetFiles(Album, pattern) : [];
    public string[] SnapshotFiles() => Directory.GetFiles(Test.DataFolder, "zub_*.png");

    public string SaveLabelText => Test.Find(SaveLabel, activeOnly: false)!.GetComponent<Text>()!.Value;

    public void Tap(string path) => Test.Tap(path);

    public void Save() => Test.Tap(SaveButton);

    /// <summary>Runs frames (letting real time pass for the work off the app's thread) until the condition holds.</summary>
    public bool WaitFor(Func<bool> condition, float realSeconds = 20f) => AppHost.WaitFor(Test, condition, realSeconds);

    public void Dispose()
    {
        App.Dispose();
        _pictures.Dispose();
    }
}
