using System.Globalization;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>
/// In kiosk mode, notices when nobody has touched the app for a while on a screen past the landing screen and asks
/// "Still there?" with a countdown (<see cref="OverlayKioskIdle"/>); any input in the meantime cancels it. When the
/// countdown runs out the next visitor starts fresh on the landing screen with a new avatar. Saved and pending
/// business avatars live in their own store and are left as they are.
/// </summary>
public sealed class KioskIdleWatch : Component
{
    public const string KioskSetting = "Kiosk";
    public const string IdleSecondsSetting = "KioskIdleSeconds";
    public const float DefaultIdleSeconds = 90;
    private const string OverlayKey = "prefabs/OverlayKioskIdle";

    // Screens that lead on by themselves, and the landing screen, which is where a reset would go anyway.
    private static readonly HashSet<string> RestingScreens = ["Splash", "Downloader", "Landing"];

    private float _lastInput;
    private OverlayKioskIdle? _overlay;

    public float IdleSeconds { get; private set; } = DefaultIdleSeconds;

    /// <summary>Starts the watch, kept across screens, when the app runs as a kiosk.</summary>
    public static void StartWhenKiosk()
    {
        if (!bool.TryParse(Application.Setting(KioskSetting), out var kiosk) || !kiosk) return;
        var element = new Element("KioskIdleWatch");
        EngineHost.Current.Scene.Add(element, null);
        element.AddComponent(new KioskIdleWatch());
        Templates.KeepAcrossScreens(element);
    }

    protected override void Awake()
    {
        var text = Application.Setting(IdleSecondsSetting);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0) IdleSeconds = seconds;
        _lastInput = Time.Now;
    }

    protected override void Update()
    {
        var now = Time.Now;
        if (Input.AnyThisFrame)
        {
            _lastInput = now;
            if (Alive(_overlay)) Destroy(_overlay!.Element);
            _overlay = null;
            return;
        }
        if (Alive(_overlay)) return;
        // Work in progress (a save, an upload) holds the clock: it is not a visitor walking away.
        if (!MayReset || Alive(FindObjectOfType<OverlayBusy>()))
        {
            _lastInput = now;
            return;
        }
        if (now - _lastInput >= IdleSeconds)
        {
            Debug.Log("[KioskIdleWatch] no input for " + IdleSeconds.ToString(CultureInfo.InvariantCulture) + " s; asking whether someone is still there");
            _overlay = Templates.Create(OverlayKey).GetComponent<OverlayKioskIdle>();
            if (_overlay is not null) _overlay.OnCountdownEnded += handleCountdownEnded;
        }
        else
        {
            RequestFrameAt(_lastInput + IdleSeconds);
        }
    }

    private static bool MayReset => !RestingScreens.Contains(ScreenManager.CurrentScreen) && AppController.UserHasAcceptedTerms;

    private void handleCountdownEnded()
    {
        Debug.Log("[KioskIdleWatch] nobody answered; back to the landing screen with a new avatar");
        _overlay = null;
        _lastInput = Time.Now;
        AppController.SetUserAvatar(new AvatarStructure());
        AppController.ShowLandingPage();
    }
}

/// <summary>"Still there?" with a ten-second countdown; tells the watch when it reaches zero.</summary>
public sealed class OverlayKioskIdle : Component
{
    public const float CountdownSeconds = 10;

    public Text? TextCountdown;
    public Button? ButtonStay;

    private float _start;
    private int _shown = -1;

    public event Action? OnCountdownEnded;

    /// <summary>Whole seconds left, as the overlay shows them.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(CountdownSeconds - (Time.Now - _start) - 1e-4f));

    protected override void Awake()
    {
        _start = Time.Now;
        ButtonStay?.OnClick.AddListener(handleStay);
    }

    public void handleStay() => Destroy(Element);

    protected override void Update()
    {
        var left = SecondsLeft;
        if (left != _shown && TextCountdown is not null)
        {
            _shown = left;
            LanguageCntrl.ApplyCopyToText(TextCountdown, left.ToString(CultureInfo.InvariantCulture), false);
        }
        if (left == 0)
        {
            Destroy(Element);
            OnCountdownEnded?.Invoke();
            return;
        }
        // The next number is due at the next whole second; nothing else changes in between.
        RequestFrameAt(_start + CountdownSeconds - left + 1);
    }
}
