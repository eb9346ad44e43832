using System.Collections;
using Tamblewick.Engine;

namespace Tamblewick.App;

public delegate void OnCloseHandler();

/// <summary>
/// Shows a policy page inside the app, above the current screen. The page is fetched once and kept as
/// "terms-online.html" in the data folder, whatever status the server answered with. When it cannot be fetched,
/// the page that ships with the app ("terms.html", copied to the data folder the first time) is shown instead,
/// at the section the page stands for, with a note that it is the stored copy.
/// </summary>
public sealed class OverlayCanvasWebview : Component, IWebviewOverlay
{
    public const string OnlineCopyFile = "terms-online.html";
    public const string PackagedCopyFile = "terms.html";
    private const float NoticeSeconds = 4f;

    [Optional] public Canvas? canvas;
    public Element? container;
    public WebView? webview;
    [Optional] public Button? ButtonClose;
    [Optional] public Button? ButtonBack;
    [Optional] public Text? TextTitle;
    /// <summary>A line under the page: the stored-copy note, or why a link did not open.</summary>
    [Optional] public Text? TextNotice;

    private OnCloseHandler? _onWebviewClose;
    private string _standingNotice = "";
    private float _noticeUntil = -1;

    public event OnCloseHandler? OnWebviewClose
    {
        add => _onWebviewClose += value;
        remove => _onWebviewClose -= value;
    }

    /// <summary>The page's address given to <see cref="LoadWebview"/>.</summary>
    public string RequestedUrl { get; private set; } = "";

    /// <summary>True when the page shown is the copy stored in the app, because the page could not be fetched.</summary>
    public bool ShowingStoredCopy { get; private set; }

    protected override void Awake()
    {
        ButtonClose?.OnClick.AddListener(HandleCloseWebview);
        ButtonBack?.OnClick.AddListener(handleBack);
    }

    protected override void OnEnable()
    {
        canvas = Element.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas is not null) canvas.Enabled = false;
        container?.SetActive(false);
        if (webview is null) return;
        webview.Element.SetActive(false);
        webview.OnPageFinished += HandlePageFinished;
        webview.OnPageError += HandlePageError;
        webview.OnLinkBlocked += handleLinkBlocked;
        webview.OnNavigated += handleNavigated;
        webview.NavigationGesturesEnabled = false;
        webview.HandlesBackKey = false;
        webview.LoadingText = LanguageCntrl.GetCopy("webview_loading");
        webview.ErrorText = LanguageCntrl.GetCopy("webview_error");
    }

    protected override void OnDisable()
    {
        if (webview is null) return;
        webview.OnPageFinished -= HandlePageFinished;
        webview.OnPageError -= HandlePageError;
        webview.OnLinkBlocked -= handleLinkBlocked;
        webview.OnNavigated -= handleNavigated;
    }

    protected override void OnDestroy()
    {
        ButtonClose?.OnClick.RemoveListener(HandleCloseWebview);
        ButtonBack?.OnClick.RemoveListener(handleBack);
    }

    /// <summary>Shows the frame and loads the page; <paramref name="locale"/> is not used (the page decides its language).</summary>
    public void LoadWebview(string url, string locale)
    {
        RequestedUrl = url;
        if (canvas is not null) canvas.Enabled = true;
        container?.SetActive(true);
        ButtonBack?.Element.SetActive(false);
        SetNotice("");
        StartTask(GetText(url));
    }

    public void HandleCloseWebview()
    {
        if (canvas is not null) canvas.Enabled = false;
        container?.SetActive(false);
        webview?.Element.SetActive(false);
        _onWebviewClose?.Invoke();
        Destroy(Element);
    }

    public void HandlePageFinished(WebView webView, int statusCode, string url) => Debug.Log("loaded: " + statusCode);

    public void HandlePageError(WebView webView, int errorCode, string errorMessage) => Debug.Log("error: " + errorMessage);

    /// <summary>The back key: back one page when there is one, else close.</summary>
    public void handleBackKey()
    {
        if (webview is { CanGoBack: true }) webview.GoBack();
        else HandleCloseWebview();
    }

    private IEnumerator GetText(string url)
    {
        WebRequest? request = null;
        // Offline (or told to be), nothing is sent: the stored copy is shown at once.
        if (AppController.InternetAvailable)
        {
            request = WebRequest.Get(url).Send();
            yield return request;
        }
        var fetched = request is { IsDone: true, IsNetworkError: false };
        var data = Application.PersistentDataPath;
        if (fetched) WriteCopy(data + "/" + OnlineCopyFile, request!.Bytes);
        else if (!File.Exists(data + "/" + OnlineCopyFile)) yield return CopyPackagedPage(data + "/" + PackagedCopyFile);

        Debug.Log("url: " + url);
        if (webview is null) yield break;
        webview.Element.SetActive(true);
        if (fetched)
        {
            webview.LoadResponse(url, request!);
        }
        else
        {
            string? stored = null;
            yield return ReadStoredCopy(text => stored = text);
            if (stored is null)
            {
                webview.ShowError(url, request?.Error ?? "offline, and no stored copy");
                yield break;
            }
            ShowingStoredCopy = true;
            webview.LoadHtml(stored, url);
            webview.ScrollToAnchor(url == AppController.TermsPageUrl ? "terms" : "privacy");
            // Online, the page's own server failed: saying "offline" would send the user to check the wrong thing.
            _standingNotice = LanguageCntrl.GetCopy(request is null ? "webview_offline_copy" : "webview_stored_copy");
            SetNotice(_standingNotice);
        }
        webview.Show(fade: false, duration: 0.4f);
    }

    /// <summary>Copies the page that ships with the app into the data folder.</summary>
    private static IEnumerator CopyPackagedPage(string target)
    {
        var source = Application.StreamingAssetsPath + "/" + PackagedCopyFile;
        if (source.Contains("://"))
        {
            var read = WebRequest.Get(source).Send();
            while (!read.IsDone) yield return null; // a local file: ready within a few frames
            if (read.Error is null) WriteCopy(target, read.Bytes);
            else Debug.LogError($"[OverlayCanvasWebview] cannot read {source}: {read.Error}");
            yield break;
        }
        try
        {
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(source));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[OverlayCanvasWebview] cannot copy {source}: {ex.Message}");
        }
    }

    /// <summary>The data folder's copy of the packaged page, else the packaged page itself; none when neither can be read.</summary>
    private static IEnumerator ReadStoredCopy(Action<string?> found)
    {
        foreach (var path in new[] { Application.PersistentDataPath + "/" + PackagedCopyFile, Application.StreamingAssetsPath + "/" + PackagedCopyFile })
        {
            var read = WebRequest.Get(path.Contains("://") ? path : "file:///" + path).Send();
            while (!read.IsDone) yield return null; // a local file: ready within a few frames
            if (read.Error is not null) continue;
            found(read.Text);
            yield break;
        }
        found(null);
    }

    private static void WriteCopy(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[OverlayCanvasWebview] cannot write {path}: {ex.Message}");
        }
    }

    protected override void Update()
    {
        if (_noticeUntil >= 0 && Time.Now >= _noticeUntil)
        {
            _noticeUntil = -1;
            SetNotice(_standingNotice);
        }
    }

    private void handleBack() => webview?.GoBack();

    private void handleNavigated()
    {
        if (webview is null) return;
        ButtonBack?.Element.SetActive(webview.CanGoBack);
        if (TextTitle is not null) TextTitle.Value = webview.Page.Title;
    }

    /// <summary>A link to another site stays closed; the note says why for a few seconds.</summary>
    private void handleLinkBlocked(string url)
    {
        SetNotice(LanguageCntrl.GetCopy("webview_external_link"));
        _noticeUntil = Time.Now + NoticeSeconds;
    }

    private void SetNotice(string text)
    {
        if (TextNotice is null) return;
        LanguageCntrl.SetCopyText(TextNotice, text, false);
        TextNotice.Element.SetActive(text.Length > 0);
    }
}
