/*
 * Gives each setting one spelling, shared by the switch table that writes it, DesktopSettings that
 * reads it and the host options that receive it, so changing a value here also changes what users
 * must write in appsettings.json and after TAMBLEWICK_.
 */
namespace Tamblewick.Desktop;

/// <summary>Names of the settings in appsettings.json, TAMBLEWICK_ variables and the host's Settings table.</summary>
public static class SettingKeys
{
    public const string ContentServer = "ContentServer";
    public const string PrivacyPageUrl = "PrivacyPageUrl";
    public const string TermsPageUrl = "TermsPageUrl";
    public const string AccessCode = "AccessCode";
    public const string DataDir = "DataDir";
    public const string PicturesDir = "PicturesDir";
    public const string GifDuration = "GifDuration";
    public const string Offline = "Offline";
    public const string SystemLanguage = "SystemLanguage";
    public const string Window = "Window";
    public const string Fullscreen = "Fullscreen";
    public const string Kiosk = "Kiosk";
    /// <summary>
    /// Has no switch; DesktopSettings lists it in NumericSettings, where it is checked as a
    /// positive number.
    /// </summary>
    public const string KioskIdleSeconds = "KioskIdleSeconds";
    public const string Headless = "Headless";
    public const string Screenshot = "Screenshot";
    public const string After = "After";
    public const string Script = "Script";
    public const string Help = "Help";
    public const string Verbose = "Verbose";
}
