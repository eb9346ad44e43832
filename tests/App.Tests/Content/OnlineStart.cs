using Tamblewick.ContentServer;
using Tamblewick.ContentServer.Testing;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>
/// Starts of the real app, online, against a content server on 127.0.0.1 over a test's content folder, on one
/// installation (a data folder kept across starts).
/// </summary>
internal sealed class OnlineStart : IAsyncDisposable
{
    private readonly TempFolder _data = new();

    public TestContent Content { get; } = new();

    public string DataFolder => _data.Path;

    /// <summary>Extra settings of the app's starts.</summary>
    public Dictionary<string, string> Settings { get; } = new();

    public ContentServerHost Server => Content.Server!;

    /// <summary>Starts the server (once) and the app, and runs until the start-up downloads are over.</summary>
    public async Task<AppHost> StartAsync(string language = "English", bool untilPastDownloader = true, Action? beforeRun = null, bool offline = false)
    {
        await Content.StartAsync();
        var options = new TestHostOptions { DataFolder = _data.Path, Offline = offline, SystemLanguage = language };
        options.Settings[ApiController.ContentServerSetting] = Server.BaseUrl;
        foreach (var (key, value) in Settings) options.Settings[key] = value;
        var app = new AppHost(options);
        beforeRun?.Invoke();
        if (untilPastDownloader) Assert.True(RunPastDownloader(app), "the start-up downloads did not end: " + string.Join("\n", app.Test.Log.TakeLast(15)));
        return app;
    }

    /// <summary>Runs frames, letting real time pass for the network and the disk, until a screen after "Downloader" opened.</summary>
    public static bool RunPastDownloader(AppHost app, float realSeconds = 60f) =>
        AppHost.WaitFor(app.Test, () =>
        {
            app.Test.Advance(0.1f);
            return app.Screens.Any(s => s.Screen is "Landing" or "PrivacyandTerms");
        }, realSeconds);

    /// <summary>The stored part table as the app reads it now.</summary>
    public static List<AvatarAssetDataCMS> StoredParts(AVATAR_LAYER layer) =>
        AvatarAssetDictionary.DynamicAssetDictionary.TryGetValue(layer, out var parts) ? parts : [];

    /// <summary>The stored part table of a layer read from the file, between two starts.</summary>
    public static List<AvatarAssetDataCMS> StoredPartsAfterRestart(OnlineStart online, AVATAR_LAYER layer)
    {
        var table = Engine.CacheFile.Read<OrderedDictionary<AVATAR_LAYER, List<AvatarAssetDataCMS>>>(online.DataFolder + "/cmsdata/cmsassetdata");
        return table is not null && table.TryGetValue(layer, out var parts) ? parts : [];
    }

    public string PartsFolder(string section) => DataFolder + "/cmsassets/" + section + "/";

    public async ValueTask DisposeAsync()
    {
        await Content.DisposeAsync();
        _data.Dispose();
    }
}
