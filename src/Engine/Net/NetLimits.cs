using System.Globalization;

namespace Tamblewick.Engine;

/// <summary>
/// Limits every web request keeps: how long connecting may take, how long the whole request may take, how many
/// redirects it follows and how large a body it accepts (a cap per use: pictures, JSON). They come from the host's
/// settings by the names below (seconds and bytes), else the defaults.
/// </summary>
public sealed record NetLimits
{
    public const string ConnectTimeoutSetting = "HttpConnectTimeoutSeconds";
    public const string TotalTimeoutSetting = "HttpTimeoutSeconds";
    public const string MaxPictureBytesSetting = "HttpMaxPictureBytes";
    public const string MaxJsonBytesSetting = "HttpMaxJsonBytes";

    /// <summary>The settings these limits read, with what each one is.</summary>
    public static IReadOnlyList<(string Name, string Meaning)> Settings { get; } =
    [
        (ConnectTimeoutSetting, "seconds a web request may take to connect (default 10)"),
        (TotalTimeoutSetting, "seconds a whole web request may take (default 60)"),
        (MaxPictureBytesSetting, "largest picture body a download accepts, in bytes (default 16 MB)"),
        (MaxJsonBytesSetting, "largest JSON body a request accepts, in bytes (default 4 MB)"),
    ];

    public static NetLimits Default { get; } = new();

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(60);
    public long MaxPictureBytes { get; init; } = 16 * 1024 * 1024;
    public long MaxJsonBytes { get; init; } = 4 * 1024 * 1024;
    public int MaxRedirects { get; init; } = 5;

    /// <summary>The limits of the running host's settings (the defaults without a host).</summary>
    public static NetLimits Current => EngineHost.HasCurrent ? FromSettings(EngineHost.Current.Options.Settings) : Default;

    /// <summary>The limits the settings name; a setting that is missing or not a positive number keeps its default.</summary>
    public static NetLimits FromSettings(IReadOnlyDictionary<string, string> settings)
    {
        var d = Default;
        return new NetLimits
        {
            ConnectTimeout = TimeSpan.FromSeconds(Positive(settings, ConnectTimeoutSetting) ?? d.ConnectTimeout.TotalSeconds),
            TotalTimeout = TimeSpan.FromSeconds(Positive(settings, TotalTimeoutSetting) ?? d.TotalTimeout.TotalSeconds),
            MaxPictureBytes = (long)(Positive(settings, MaxPictureBytesSetting) ?? d.MaxPictureBytes),
            MaxJsonBytes = (long)(Positive(settings, MaxJsonBytesSetting) ?? d.MaxJsonBytes),
        };
    }

    /// <summary>True when the text is a positive, finite number, as every one of these settings must be.</summary>
    public static bool IsValid(string text) => TryPositive(text, out _);

    private static double? Positive(IReadOnlyDictionary<string, string> settings, string name) =>
        settings.TryGetValue(name, out var text) && TryPositive(text, out var value) ? value : null;

    private static bool TryPositive(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0 &&
        value <= TimeSpan.MaxValue.TotalSeconds / 2;
}
