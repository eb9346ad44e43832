/*
 * Runs two requests side by side and writes their results into the static ModelAppConfig. The app
 * version answer only sets a value, and completion does not wait for it. The localised data answer
 * starts two branches, one for the landing picture and one child downloader per campaign, and each
 * branch ends by setting its own flag. Update polls these flags and the folder clean-up, then
 * starts FinalSteps a single time, which saves and hands over to the icon loader. The loader's
 * event leads to Finish, which reports and removes the element.
 */
using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// Fetches the app configuration: the latest app version and the localised data of the selected language (landing
/// background and campaigns, each campaign through its own downloader). When the landing step and every campaign
/// have ended it saves the configuration, loads the campaign icons, raises the configuration-updated event and
/// reports once. Survives screen loads until it has reported.
/// </summary>
public sealed class DownloaderCmsData : Component
{
    private const string Tag = "[CMSDataFetch]";
    private const string LandingFileName = "landingpagebackground.png";

    /// <summary>
    /// Filled in the order the campaign downloaders finish, which can differ from the order in the
    /// answer.
    /// </summary>
    public List<AppCampaign> LoadedAppCampaigns = new();
    public int TotalAppCampaigns;

    private Template? campaignTemplate;
    private Action<bool>? _onComplete;
    private bool _landingPageComplete;
    private bool _appDataComplete;
    private bool _dataComplete;
    /// <summary>
    /// Stays null when the answer lists no campaigns, and Update then has nothing to wait for.
    /// </summary>
    private Task? _folderCleanUp;

    protected override void Awake() => Templates.KeepAcrossScreens(Element);

    /// <summary>
    /// Calls <paramref name="onComplete"/> exactly once when the download has ended, then removes the downloader:
    /// with false only when the localised data could not be fetched at all.
    /// </summary>
    public void FetchData(Action<bool> onComplete)
    {
        Debug.Log(Tag + " Fetch Data");
        if (!AppController.InternetAvailable || !ApiController.HasServer)
        {
            // Without a connection or server this counts as success: the callback gets true at
            // once, and nothing is saved and no update event is raised.
            onComplete(true);
            Destroy(Element);
            return;
        }
        _onComplete = onComplete;
        Debug.Log("API : " + ApiController.ApiLocalData);
        StartTask(ApiController.CallApi(ApiController.ApiLocalData, handleLocalData));
        StartTask(ApiController.CallApi(ApiController.ApiAppVersionAndroid, handleAppVersion));
    }

    protected override void Update()
    {
        if (_dataComplete || !_landingPageComplete || !_appDataComplete) return;
        // A clean-up that failed also counts as completed, so it cannot hold up the final steps.
        if (_folderCleanUp is { IsCompleted: false }) return;
        // Set before the task starts, so the following frames return early and FinalSteps is not
        // started again.
        _dataComplete = true;
        StartTask(FinalSteps());
    }

    private void handleAppVersion(bool success, string text)
    {
        if (!success) return;
        if (CMSAppVersion.Read(text) is not { version: { } version })
        {
            Debug.LogWarning(Tag + " the app version answer cannot be read; the version stays " + (ModelAppConfig.AppVersion ?? "unknown"));
            return;
        }
        ModelAppConfig.AppVersion = version;
        Debug.Log("CMS app version: " + ModelAppConfig.AppVersion);
    }

    private void handleLocalData(bool success, string text)
    {
        var answer = success ? CMSLocalData.Read(text) : null;
        if (answer is null)
        {
            // Nothing is changed or saved; the start-up screen and the settings overlay still get their callback.
            Debug.LogError(Tag + (success ? " the localised data cannot be read; the stored configuration stays" : " the localised data request failed"));
            // An unreadable answer reports true and a failed request reports false, because only
            // the request's own result is passed on.
            Finish(success);
            return;
        }
        var campaigns = answer.data.campaigns;
        LoadedAppCampaigns = new List<AppCampaign>();
        // Must be set before the loop below: a campaign with no icon to fetch reports back before
        // StartCampaignDownload returns.
        TotalAppCampaigns = campaigns.Length;

        if (campaigns.Length > 0)
        {
            var root = Application.PersistentDataPath + "/appcampaigns/";
            var ids = campaigns.Select(c => c.id).ToHashSet(StringComparer.Ordinal);
            _folderCleanUp = Task.Run(() => DeleteUnlistedCampaignFolders(root, ids));
        }

        var url = answer.base_url + answer.data.landing_page_image;
        if (answer.data.landing_page_image.Length > 0 && AppUtils.ValidateURL(url))
        {
            StartTask(DownloadLandingPage(url));
        }
        else
        {
            // With no usable picture address the stored path is cleared, so LoadLandingPage clears
            // the sprite too. A failed download, in contrast, keeps the earlier path.
            ModelAppConfig.LandingPageBackground = null;
            StartTask(LoadLandingPage());
        }

        if (campaigns.Length == 0)
        {
            ModelAppConfig.AppCampaigns = [];
            // No campaign downloader will report in this case, so the flag is set here; otherwise
            // Update would wait forever.
            _appDataComplete = true;
            return;
        }
        campaignTemplate ??= new Template("prefabs/DownloaderCampaignAssets");
        foreach (var campaign in campaigns)
        {
            var downloader = Templates.Create(campaignTemplate, Element).GetComponent<DownloaderCampaignAssets>()!;
            downloader.StartCampaignDownload(campaign, answer.base_url, handleCampaignBuilt);
        }
    }

    /// <summary>
    /// Counts on one report per downloader. With three campaigns the first two calls return early,
    /// and the third publishes the whole array, so ModelAppConfig keeps its earlier campaigns until
    /// then.
    /// </summary>
    private void handleCampaignBuilt(AppCampaign campaign)
    {
        LoadedAppCampaigns.Add(campaign);
        if (LoadedAppCampaigns.Count < TotalAppCampaigns) return;
        ModelAppConfig.AppCampaigns = LoadedAppCampaigns.ToArray();
        _appDataComplete = true;
    }

    /// <summary>
    /// Runs beside the campaign downloads, which only create folders for listed ids, and those are
    /// skipped here. With ids "a" and "b", a folder "c" is deleted; one that cannot be deleted is
    /// left in place.
    /// </summary>
    private static void DeleteUnlistedCampaignFolders(string root, HashSet<string> ids)
    {
        if (!Directory.Exists(root)) return;
        foreach (var folder in Directory.GetDirectories(root))
        {
            if (ids.Contains(Path.GetFileName(folder))) continue;
            try { Directory.Delete(folder, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private IEnumerator DownloadLandingPage(string url)
    {
        var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Error is null)
        {
            var path = ModelAppConfig.DownloadedAssetsFolderBase + LandingFileName;
            var storing = StoredPictures.StoreInBackground(request.Bytes, path);
            yield return new WaitUntil(() => storing.IsCompleted);
            if (storing.Result is null) ModelAppConfig.LandingPageBackground = path;
            else Debug.LogWarning($"{Tag} the landing background {url} is not stored ({storing.Result}); the previous one stays");
        }
        else
        {
            Debug.LogWarning($"{Tag} the landing background {url} failed ({request.Error}); the previous one stays");
        }
        yield return LoadLandingPage();
    }

    private IEnumerator LoadLandingPage()
    {
        var path = ModelAppConfig.LandingPageBackground;
        if (string.IsNullOrEmpty(path))
        {
            ModelAppConfig.LandingPageBackgroundSprite = null;
        }
        else
        {
            Sprite? loaded = null;
            yield return AppUtils.LoadSpriteFromFileSystem(path, sprite => loaded = sprite);
            ModelAppConfig.LandingPageBackgroundSprite = loaded;
        }
        // Reached even when the picture is missing or did not load, since Update waits for this
        // flag.
        _landingPageComplete = true;
    }

    private IEnumerator FinalSteps()
    {
        Debug.Log(Tag + " Fetch Data Complete");
        var saving = ModelAppConfig.SaveAppConfigInBackground();
        yield return new WaitUntil(() => saving.IsCompleted);
        var loader = Templates.Create("prefabs/DownloaderCampaignIcons").GetComponent<DownloaderCampaignIcons>()!;
        // Subscribed before StartDownload, because with no stored icons the loader raises the
        // event inside that call.
        loader.OnIconsLoaded += handleCampaignIconsLoaded;
        loader.StartDownload();
    }

    private void handleCampaignIconsLoaded()
    {
        Debug.Log("[DownloaderCmsData] handleCampaignIconsLoaded");
        ModelAppConfig.DispatchUpdate();
        Finish(true);
    }

    private void Finish(bool success)
    {
        var onComplete = _onComplete;
        // Cleared before the call, so a second Finish cannot report again.
        _onComplete = null;
        onComplete?.Invoke(success);
        Destroy(Element);
    }
}
