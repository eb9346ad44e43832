namespace Tamblewick.Engine;

/// <summary>The running app's folders, device facts and settings, for app code.</summary>
public static class Application
{
    private static EngineHost Host => EngineHost.Current;

    /// <summary>The persistent data folder, without a trailing separator; paths are joined to it as text.</summary>
    public static string PersistentDataPath => Host.Folders.PersistentDataPath;

    /// <summary>The read-only packaged data folder.</summary>
    public static string StreamingAssetsPath => Host.Folders.StreamingAssetsPath;

    /// <summary>The app's version text, for example 1.4.12.</summary>
    public static string Version => Host.Device.AppVersion;

    public static NetworkReachability InternetReachability => Host.Device.InternetReachability;

    /// <summary>The device language as set (an English language name or a culture code).</summary>
    public static string SystemLanguage => Host.Device.SystemLanguage;

    /// <summary>The English name of the device language, for example "Danish".</summary>
    public static string SystemLanguageName => Host.Device.SystemLanguageName;

    /// <summary>The device's unique identifier, created once and kept in the data folder.</summary>
    public static string DeviceId => Host.Device.DeviceId;

    /// <summary>An application setting by name (content server URL, page URLs, …); "" when it is not set.</summary>
    public static string Setting(string name) => Host.Options.Settings.TryGetValue(name, out var value) ? value ?? "" : "";

    /// <summary>Asks the program to end after this frame.</summary>
    public static void Quit() => Host.Quit();
}
