using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Who uses the app: a child at home, or event staff running it as a kiosk.</summary>
public enum USER
{
    NORMAL = 0,
    BUSINESS = 1,
}

public delegate void HandleUserTypeChange(USER usertype);

/// <summary>An overlay that tells staff how many business codes are left.</summary>
public interface IBusinessCodeCountOverlay
{
    void SetCodeCount(int codeCount);
}

/// <summary>
/// Business mode for the whole run: the user type with its change event, the staff session and the pool of codes
/// the server assigned to this device. Nothing of it is stored, so every launch starts as a normal user.
/// </summary>
public static partial class BusinessController
{
    public const string LoginOverlayKey = "prefabs/OverlayBusinessLogin";
    public const string LowCodesOverlayKey = "prefabs/OverlayLowCodes";
    public const string NewCodesOverlayKey = "prefabs/OverlayNewCodes";

    private static USER _userType;
    private static string? _userEmail;
    private static string? _userid;
    private static string? _cookie;
    private static readonly List<string> _businessUserCodes = new();
    private static int _businessCodesToFetch = 5;
    private static int _businessCodesWarning = 5;
    private static Element? _loginOverlay;
    private static Element? _lowCodesOverlay;
    private static Element? _newCodesOverlay;

    static BusinessController() => EngineHost.Created += _ => Reset();

    /// <summary>Raised on every write of <see cref="USER_TYPE"/>, also when the value stays the same.</summary>
    public static event HandleUserTypeChange? OnUserTypeChange;

    public static USER USER_TYPE
    {
        get => _userType;
        set
        {
            _userType = value;
            OnUserTypeChange?.Invoke(value);
        }
    }

    public static void ToggleUserType() => USER_TYPE = USER_TYPE == USER.BUSINESS ? USER.NORMAL : USER.BUSINESS;

    public static string? USER_EMAIL => _userEmail;

    /// <summary>The business user id of the last successful staff login; none before one.</summary>
    public static string? USER_ID => _userid;

    public static string? COOKIE => _cookie;

    /// <summary>The codes assigned to this device and not used yet.</summary>
    public static int NumberOfCodesRemaining => _businessUserCodes.Count;

    /// <summary>Below this many codes the landing screen warns staff.</summary>
    public static int BusinessCodesWarning => _businessCodesWarning;

    /// <summary>The number of codes asked for when a caller leaves the count to the app.</summary>
    public static int BusinessCodesToFetch => _businessCodesToFetch;

    /// <summary>Opens the staff login above the current screen, unless one is open.</summary>
    public static void ShowLoginOverlay()
    {
        if (EngineObject.Alive(_loginOverlay)) return;
        _loginOverlay = CreateOverlay(LoginOverlayKey);
    }

    /// <summary>Opens the low-codes warning with the current count, unless one is open; it does not look at the count.</summary>
    public static void CheckAndShowCodeWarning()
    {
        if (EngineObject.Alive(_lowCodesOverlay)) return;
        _lowCodesOverlay = CreateOverlay(LowCodesOverlayKey);
        ShowCount(_lowCodesOverlay);
    }

    /// <summary>Opens the new-codes message with the current count, unless one is open.</summary>
    public static void ShowNewCodesAdded()
    {
        if (EngineObject.Alive(_newCodesOverlay)) return;
        _newCodesOverlay = CreateOverlay(NewCodesOverlayKey);
        ShowCount(_newCodesOverlay);
    }

    /// <summary>Takes the next code of the pool; "no-code" when the pool is empty.</summary>
    public static string GetUnusedBusinessUserCode()
    {
        if (_businessUserCodes.Count == 0) return "no-code";
        var code = _businessUserCodes[0];
        _businessUserCodes.RemoveAt(0);
        return code;
    }

    /// <summary>Replaces the pool with codes, in the server's order.</summary>
    internal static void SetBusinessCodes(IEnumerable<string> codes)
    {
        _businessUserCodes.Clear();
        _businessUserCodes.AddRange(codes);
    }

    /// <summary>Records a staff session (the login sets it).</summary>
    internal static void SetSession(string? userEmail, string? userid, string? cookie)
    {
        _userEmail = userEmail;
        _userid = userid;
        _cookie = cookie;
    }

    private static void ShowCount(Element? overlay)
    {
        if (overlay is null) return;
        var count = overlay.GetComponentInChildren<IBusinessCodeCountOverlay>(includeInactive: true);
        if (count is null) Debug.LogError($"[BusinessController] {overlay.Name} cannot show a code count");
        else count.SetCodeCount(NumberOfCodesRemaining);
    }

    /// <summary>A template above the current screen; none, with a log line, while the template is missing.</summary>
    private static Element? CreateOverlay(string key)
    {
        if (!Resources.Exists(key))
        {
            Debug.LogError($"[BusinessController] {key} is missing; nothing to show");
            return null;
        }
        try
        {
            return Templates.Create(key, null);
        }
        catch (LayoutException)
        {
            return null;
        }
    }

    private static void Reset()
    {
        _userType = USER.NORMAL;
        _userEmail = _userid = _cookie = null;
        _businessUserCodes.Clear();
        _sendAll = null;
        _emailOverlay = null;
        _businessCodesToFetch = 5;
        _businessCodesWarning = 5;
        _loginOverlay = _lowCodesOverlay = _newCodesOverlay = null;
        OnUserTypeChange = null;
    }
}
