using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tamblewick.Engine;
using Tamblewick.Tests.Shared;

namespace Tamblewick.App.Tests;

/// <summary>
/// The app started on an installation that has been used (terms accepted, a stored configuration, downloaded
/// parts, saved business avatars) after one thing went wrong with its files. Whatever it was, the app starts, the
/// user reaches the editor, nothing saved before is lost, and the log says what happened in one clear line.
/// </summary>
public sealed class RobustnessTests : IDisposable
{
    private static readonly string[] SavedFiles = ["/appconfig/appconfigmodel", "/cmsdata/cmsassetdata", "/businessuser/SavedAvatars"];

    private readonly TempFolder _root = new();
    private readonly List<Action> _cleanUp = new();

    public void Dispose()
    {
        foreach (var step in _cleanUp) step();
        _root.Dispose();
    }

    /// <summary>
    /// One bad input: what it does to the installation, the line the log must then hold once (none: no error at
    /// all), and what else must hold in the editor.
    /// </summary>
    public sealed record BadInput(string Name, Action<Installation> Damage, string? LogLine, string Language = "English", Action<TestHost>? Check = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>What a bad input may change: the data folder, a copy of the assets, the host before the app boots.</summary>
    public sealed class Installation(string data, Func<string> assets, List<Action> cleanUp)
    {
        public string Data { get; set; } = data;
        public string? Assets { get; private set; }
        public Action? BeforeBoot { get; set; }
        /// <summary>Steps that undo what the damage set up, run when the test ends.</summary>
        public List<Action> CleanUp { get; } = cleanUp;

        public string File(string relative) => Data + relative;

        /// <summary>A copy of the app's assets to damage.</summary>
        public string AssetFile(string relative) => (Assets ??= assets()) + "/Resources/" + relative;
    }

    public static TheoryData<BadInput> BadInputs => new()
    {
        new("prefs.json cut short", i => Rewrite(i.File("/prefs.json"), t => t[..(t.Length / 2)]), "[Preferences] prefs.json is unreadable"),
        new("prefs.json with a byte order mark", i => Rewrite(i.File("/prefs.json"), t => "\uFEFF" + t), null),
        new("prefs.json with a value of the wrong type", i => Rewrite(i.File("/prefs.json"), t => t.Replace("{", "{\"audioMuted\": [true],")),
            "[Preferences] prefs.json: audioMuted hold no integer or text"),
        new("prefs.json with a duplicate key", i => Rewrite(i.File("/prefs.json"), t => t.Replace("{", "{\"userhasacceptedterms\": 0,")), null),
        new("prefs.json is a folder", i => { System.IO.File.Delete(i.File("/prefs.json")); Directory.CreateDirectory(i.File("/prefs.json")); },
            "[Preferences] prefs.json cannot be read"),
        new("a copy file with a duplicate key", i => Rewrite(i.AssetFile("Lang/en.json"), t => "{\"create_avatar\": \"old\"," + t[(t.IndexOf('{') + 1)..]), null),
        new("a copy file cut short", i => Rewrite(i.AssetFile("Lang/da.json"), t => t[..(t.Length / 2)]),
            "[LanguageCntrl] copy 'Lang/da' cannot be read", "Danish"),
        new("a null language in the dictionary", i => Rewrite(i.AssetFile("Data/LanguageDictionary.json"), t => t.Replace("\"AvailableLanguages\": [", "\"AvailableLanguages\": [null,")),
            "[LanguageCntrl] Data/LanguageDictionary lists 1 languages without a code"),
        new("a full disk", FillTheDisk, "[Log] cannot write "),
        new("a part picture that claims 16384 x 16384 pixels", i => System.IO.File.Copy(Fixture("claims-16384x16384.png"), i.File("/parts/hair_thumb.png"), overwrite: true),
            "is refused: it claims 16384x16384 pixels, more than 4096 a side"),
        new("temporary files of writes killed half way", LeaveTemporaryFiles, "[AtomicFile] removed 2 unfinished temporary files of an earlier run"),
        new("the log and the events are symbolic links", LinkTheLogs, "[Log] app.log was a symbolic link to"),
        new("a campaign button text far too long for its tab", i => Rewrite(i.File("/appconfig/appconfigmodel"), t => t.Replace("Space Crew", string.Concat(Enumerable.Repeat("Space Crew ", 40)))), null,
            Check: EveryTabLabelFitsItsTab),
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void The_app_survives_it_reaches_the_editor_keeps_what_was_saved_and_says_so_once(BadInput bad)
    {
        var installation = new Installation(_root.Path + "/data", CopyOfAssets, _cleanUp);
        Install(installation.Data);
        bad.Damage(installation);
        var saved = SavedFiles.ToDictionary(f => f, f => System.IO.File.ReadAllBytes(installation.File(f)));

        var options = new TestHostOptions { DataFolder = installation.Data, AssetsFolder = installation.Assets ?? "", SystemLanguage = bad.Language };
        using var app = new AppHost(options, installation.BeforeBoot);
        ReachTheEditor(app);

        foreach (var (file, bytes) in saved) Assert.True(bytes.SequenceEqual(System.IO.File.ReadAllBytes(installation.File(file))), $"{file} was changed");
        var log = app.Test.Log;
        if (bad.LogLine is null) Assert.DoesNotContain(log, l => l.StartsWith("ERROR:", StringComparison.Ordinal));
        else Assert.Single(log, l => l.Contains(bad.LogLine, StringComparison.Ordinal));
        Assert.Equal("Create your avatar!", LanguageCntrl.GetCopy("create_avatar"));
        bad.Check?.Invoke(app.Test);
    }

    private static void EveryTabLabelFitsItsTab(TestHost test)
    {
        var tabs = test.Host.Scene.FindObjectsOfType<CategoryTabFitter>(false);
        Assert.Equal(3, tabs.Count);
        Assert.All(tabs, t => Assert.True(t.label!.PreferredWidth <= t.label.RectTransform.Size.X, $"'{t.label.Value}' runs out of its tab"));
    }

    /// <summary>Splash, then the terms when the acceptance was lost, then the landing screen and its create button.</summary>
    private static void ReachTheEditor(AppHost app)
    {
        Assert.True(app.Test.RunUntil(() => app.CurrentScreen is "Landing" or "PrivacyandTerms", 15f), "start-up never ended");
        app.Test.RunFrames(2);
        if (app.CurrentScreen == "PrivacyandTerms")
        {
            app.Test.Tap("ToggleTerms");
            app.Test.Tap("Terms/Panel/ButtonAccept");
            app.Test.Tap("Permissions/Panel/ButtonContinue");
        }
        Assert.Equal("Landing", app.CurrentScreen);
        app.Test.RunFrames(1);
        app.Test.Tap("ButtonCreateAvatar");
        Assert.True(app.RunUntilScreen("AvatarCreator", 5f));
        // The hair row lists the downloaded part first; let it load its thumbnail from the data folder.
        app.Test.RunFrames(30);
        app.Test.Tap("AvatarCreator/EditPanel/LayerRow/Scroll/Content/HAIR");
        AppHost.WaitFor(app.Test, () => false, 0.5f);
    }

    /// <summary>An installation that has run: terms accepted, a campaign, downloaded hair parts, saved business avatars.</summary>
    private static void Install(string data)
    {
        using var app = new AppHost(new TestHostOptions { DataFolder = data }, boot: false);
        Preferences.SetInt(ModelAppConfig.PrefVersion, ModelAppConfig.VersionNumber(Application.Version));
        AppController.AcceptTerms();
        ModelAppConfig.AppCampaigns = [new AppCampaign { Id = "space", Name = "Space", ButtonText = "Space Crew" }];
        ModelAppConfig.SaveAppConfig();

        var parts = data + "/parts/";
        Directory.CreateDirectory(parts);
        var png = PictureCodec.EncodePng(new Texture2D(8, 8));
        File.WriteAllBytes(parts + "hair.png", png);
        File.WriteAllBytes(parts + "hair_thumb.png", png);
        File.WriteAllBytes(parts + "space_hair.png", png);
        var table = AvatarAssetDictionary.loadDynamicAssetDictionary();
        table[AVATAR_LAYER.HAIR].Add(new AvatarAssetDataCMS { AssetId = "hair_dl", ImageUrl = parts + "hair.png", ThumbUrl = parts + "hair_thumb.png" });
        table[AVATAR_LAYER.HAIR].Add(new AvatarAssetDataCMS { AssetId = "space_hair", CampaignId = "space", ImageUrl = parts + "space_hair.png", ThumbUrl = parts + "space_hair.png" });
        AvatarAssetDictionary.SaveDynamicAssetDictionary(table);

        Directory.CreateDirectory(data + "/businessuser");
        File.WriteAllText(data + "/businessuser/SavedAvatars", "{\"version\":1,\"value\":[]}");
    }

    private string CopyOfAssets()
    {
        var assets = new TempFolder();
        _cleanUp.Add(assets.Dispose);
        assets.CopyTree(AppHost.RepoAssetsFolder());
        return assets.Path;
    }

    private static void Rewrite(string path, Func<string, string> change) => File.WriteAllText(path, change(File.ReadAllText(path)));

    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "fixtures", name);

    private static void LeaveTemporaryFiles(Installation i)
    {
        int gone;
        using (var ended = Process.Start("true")!)
        {
            ended.WaitForExit();
            gone = ended.Id;
        }
        File.WriteAllText(i.File($"/appconfig/.appconfigmodel.{gone}.{Guid.NewGuid():N}.tmp"), "half");
        File.WriteAllText(i.File($"/.prefs.json.{gone}.{Guid.NewGuid():N}.tmp"), "half");
    }

    private static void LinkTheLogs(Installation i)
    {
        var elsewhere = i.File("/../elsewhere.txt");
        File.WriteAllText(elsewhere, "not the app's");
        foreach (var file in new[] { "/logs/app.log", "/analytics/events.jsonl" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(i.File(file))!);
            File.Delete(i.File(file));
            File.CreateSymbolicLink(i.File(file), elsewhere);
        }
        i.CleanUp.Add(() => Assert.Equal("not the app's", File.ReadAllText(elsewhere)));
    }

    /// <summary>
    /// Moves the installation onto a small file system and fills it. Without the right to mount one (not root),
    /// the log alone writes to /dev/full, which fails every write as a full disk does.
    /// </summary>
    private static void FillTheDisk(Installation i)
    {
        var from = i.Data;
        if (FullDisk.TryMount(from + "-disk", disk => TempFolder.CopyTree(from, disk)) is { } full)
        {
            i.CleanUp.Insert(0, full.Dispose);
            i.Data = full.Path;
        }
        else i.BeforeBoot = () => EngineHost.Current.Log.OpenFile("/dev/full");
    }
}
