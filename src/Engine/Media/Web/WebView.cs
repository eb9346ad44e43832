using System.Collections;
using System.Numerics;

namespace Tamblewick.Engine;

public delegate void WebViewPageFinished(WebView webView, int statusCode, string url);
public delegate void WebViewPageError(WebView webView, int errorCode, string errorMessage);

/// <summary>
/// An in-app web page: fetches a page over HTTP, reads it with <see cref="HtmlPageReader"/> and lays its blocks out
/// in a scroll view with our own text renderer. No scripts run and nothing else is fetched. Links within the same
/// site open in the view, with a history to go back through; links to a place on the page scroll to it; links to
/// other sites are never followed (<see cref="OnLinkBlocked"/> tells the owner), so the user cannot leave the app.
/// </summary>
public sealed class WebView : Component
{
    public const int NetworkErrorCode = -1;

    public ScrollRect? Scroll;
    public Element? Content;
    /// <summary>Shows <see cref="LoadingText"/> while a page loads and <see cref="ErrorText"/> when it cannot be shown.</summary>
    [Optional] public Text? StatusText;
    [Optional] public FontAsset? Font;
    public float FontSize = 38;
    public float Padding = 36;
    public float BlockSpacing = 26;
    public float ListIndent = 56;
    public Color TextColor = new(0.17f, 0.17f, 0.23f, 1f);
    public Color LinkColor = new(0.1f, 0.38f, 0.78f, 1f);
    public Color HeaderCellColor = new(1f, 0.91f, 0.78f, 1f);
    public Color StripeColor = new(0.96f, 0.96f, 0.98f, 1f);
    public Color RuleColor = new(0.8f, 0.8f, 0.86f, 1f);

    private readonly Stack<HistoryEntry> _history = new();
    private readonly List<(WebBlock Block, Element Element)> _shown = new();
    private TaskHandle? _loading;
    private float _laidOutWidth = -1;
    private string? _pendingAnchor;
    private float? _pendingScroll;
    private float _fadeSeconds;

    public event WebViewPageFinished? OnPageFinished;
    public event WebViewPageError? OnPageError;
    /// <summary>Raised with the address of a link that leads away from the site, which the view does not follow.</summary>
    public event Action<string>? OnLinkBlocked;
    /// <summary>Raised whenever another page is shown (loaded, or gone back to).</summary>
    public event Action? OnNavigated;

    public string LoadingText { get; set; } = "Loading…";
    public string ErrorText { get; set; } = "This page cannot be shown.";

    /// <summary>Swipes back and forward through the history; this view has none, so switching them off changes nothing.</summary>
    public bool NavigationGesturesEnabled { get; set; } = true;

    /// <summary>Whether the back key goes back a page here; owners that give the key its own meaning switch it off.</summary>
    public bool HandlesBackKey { get; set; } = true;

    public string Url { get; private set; } = "";
    public WebPage Page { get; private set; } = WebPage.Empty;
    public bool IsLoading => _loading is { IsDone: false };
    public bool CanGoBack => _history.Count > 0;

    /// <summary>The element that shows each block, in page order.</summary>
    public IReadOnlyList<Element> BlockElements => _shown.Select(s => s.Element).ToList();

    /// <summary>Fetches a page and shows it.</summary>
    public void LoadUrl(string url)
    {
        StopLoading();
        _pendingAnchor = null;
        ShowStatus(LoadingText);
        _loading = StartTask(Fetch(url));
    }

    /// <summary>Shows the answer to a request that has finished: its body for any HTTP status, the error text when none came.</summary>
    public void LoadResponse(string url, WebRequest request)
    {
        StopLoading();
        if (request.IsNetworkError || !request.IsDone) ShowError(url, request.Error ?? "no answer");
        else LoadHtml(request.Text, url, (int)request.ResponseCode);
    }

    /// <summary>Shows the error text in place of a page that could not be fetched, and raises page-error.</summary>
    public void ShowError(string url, string message)
    {
        StopLoading();
        Url = url;
        Clear();
        ShowStatus(ErrorText);
        OnNavigated?.Invoke();
        OnPageError?.Invoke(this, NetworkErrorCode, message);
    }

    /// <summary>Shows the view: at once, or fading in over <paramref name="duration"/> seconds when it has a canvas group.</summary>
    public void Show(bool fade, float duration)
    {
        Element.SetActive(true);
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        _fadeSeconds = fade ? MathF.Max(0.01f, duration) : 0;
        group.Alpha = fade ? 0 : 1;
    }

    /// <summary>Shows a page from text (a stored copy); links resolve against <paramref name="url"/>.</summary>
    public void LoadHtml(string html, string url, int statusCode = 200)
    {
        StopLoading();
        _pendingAnchor = null;
        ShowStatus(LoadingText);
        _loading = StartTask(Show(html, url, statusCode));
    }

    public void GoBack()
    {
        if (!CanGoBack) return;
        StopLoading();
        var entry = _history.Pop();
        Url = entry.Url;
        Build(entry.Page);
        _pendingScroll = entry.ScrollOffset;
        OnNavigated?.Invoke();
    }

    /// <summary>
    /// Scrolls so the block of a named place on the page is at the top, once the page is shown (so it may be asked
    /// for while the page loads); a name the page does not have leaves the view where it is.
    /// </summary>
    public void ScrollToAnchor(string name) => _pendingAnchor = name;

    /// <summary>What a tap on a link does: scroll within the page, open a page of the same site, or nothing.</summary>
    public void FollowLink(string href)
    {
        if (!Uri.TryCreate(href, UriKind.Absolute, out var target) || !Uri.TryCreate(Url, UriKind.Absolute, out var current))
        {
            OnLinkBlocked?.Invoke(href);
            return;
        }
        if (SameDocument(target, current) && target.Fragment.Length > 1)
        {
            ScrollToAnchor(Uri.UnescapeDataString(target.Fragment[1..]));
            return;
        }
        if (!IsWeb(target) || !SameSite(target, current))
        {
            OnLinkBlocked?.Invoke(href);
            return;
        }
        _history.Push(new HistoryEntry(Url, Page, ScrollOffset()));
        LoadUrl(href);
    }

    protected internal override void Update()
    {
        if (HandlesBackKey && CanGoBack && Input.BackKeyDown) GoBack();
        if (_fadeSeconds > 0 && GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = MathF.Min(1, group.Alpha + Time.DeltaTime / _fadeSeconds);
            if (group.Alpha >= 1) _fadeSeconds = 0;
        }
        var width = ContentWidth();
        if (MathF.Abs(width - _laidOutWidth) > 0.5f) Relayout(width);
        if (_pendingAnchor is not null && !IsLoading)
        {
            if (Page.Anchors.TryGetValue(_pendingAnchor, out var index) && index < _shown.Count)
                ScrollTo(-_shown[index].Element.RectTransform.AnchoredPosition.Y - Padding);
            _pendingAnchor = null;
        }
        if (_pendingScroll is { } offset)
        {
            _pendingScroll = null;
            ScrollTo(offset);
        }
    }

    private IEnumerator Fetch(string url)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            _loading = null;
            ShowError(url, "the device is offline");
            yield break;
        }
        var request = WebRequest.Get(url).Send();
        yield return request;
        _loading = null;
        LoadResponse(url, request);
    }

    private IEnumerator Show(string html, string url, int statusCode)
    {
        // Parsing a long page takes a while off the app's thread. Asking for every frame meanwhile keeps the
        // clock in step with the work, so a page that is ready shows at once rather than after an idle wait.
        var reading = Task.Run(() => HtmlPageReader.Read(html, url));
        while (!reading.IsCompleted) yield return null;
        _loading = null;
        Url = url;
        Build(reading.Result);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Fragment.Length > 1)
            _pendingAnchor ??= Uri.UnescapeDataString(uri.Fragment[1..]);
        if (_pendingAnchor is null) _pendingScroll = 0;
        OnNavigated?.Invoke();
        OnPageFinished?.Invoke(this, statusCode, url);
    }

    private void StopLoading()
    {
        StopTask(_loading);
        _loading = null;
    }

    private void Build(WebPage page)
    {
        Clear();
        Page = page;
        if (Content is null) return;
        for (var i = 0; i < page.Blocks.Count; i++)
        {
            var block = page.Blocks[i];
            var element = new Element($"Block{i}");
            element.SetParent(Content);
            WebBlockViews.Create(this, block, element);
            _shown.Add((block, element));
        }
        ShowStatus(page.Blocks.Count == 0 ? ErrorText : "");
        // Placed at once, so the frame being built never shows the new blocks where they were created.
        Relayout(ContentWidth());
    }

    private void Clear()
    {
        foreach (var (_, element) in _shown) Destroy(element);
        _shown.Clear();
        Page = WebPage.Empty;
    }

    /// <summary>Stacks the blocks from the top at the content's width and sizes the content to hold them.</summary>
    private void Relayout(float width)
    {
        _laidOutWidth = width;
        if (Content is null) return;
        var inner = MathF.Max(1, width - 2 * Padding);
        var y = Padding;
        WebBlock? previous = null;
        foreach (var (block, element) in _shown)
        {
            if (previous is not null) y += Gap(previous, block);
            var height = WebBlockViews.Layout(this, block, element, inner);
            Place(element.RectTransform, Padding, y, new Vector2(inner, height));
            y += height;
            previous = block;
        }
        var rt = Content.RectTransform;
        rt.SetSize(new Vector2(rt.Size.X, y + Padding));
    }

    /// <summary>Headings stand apart from what comes before them; items of one list sit close together.</summary>
    private float Gap(WebBlock previous, WebBlock next) => (previous.Kind, next.Kind) switch
    {
        (_, WebBlockKind.Heading) => BlockSpacing * 1.8f,
        (WebBlockKind.ListItem, WebBlockKind.ListItem) => BlockSpacing * 0.4f,
        _ => BlockSpacing,
    };

    internal static void Place(RectTransform rt, float x, float y, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x, -y);
    }

    private float ContentWidth() => Content?.RectTransform.Size.X ?? 0;

    private float ScrollOffset() => Content?.RectTransform.AnchoredPosition.Y ?? 0;

    /// <summary>Moves the content so that <paramref name="offset"/> units of it lie above the view, within its range.</summary>
    private void ScrollTo(float offset)
    {
        if (Content is null) return;
        var view = Scroll?.ViewElement.RectTransform.Size.Y ?? 0;
        var max = MathF.Max(0, Content.RectTransform.Size.Y - view);
        var rt = Content.RectTransform;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, Math.Clamp(offset, 0, max));
        Scroll?.StopMovement();
    }

    private void ShowStatus(string text)
    {
        if (StatusText is null) return;
        StatusText.Value = text;
        StatusText.Element.SetActive(text.Length > 0);
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static bool SameSite(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private static bool SameDocument(Uri a, Uri b) =>
        string.Equals(a.GetLeftPart(UriPartial.Query), b.GetLeftPart(UriPartial.Query), StringComparison.Ordinal);

    protected internal override void OnDestroy() => StopLoading();

    private sealed record HistoryEntry(string Url, WebPage Page, float ScrollOffset);
}
