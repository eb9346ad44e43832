using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Tamblewick.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Facts about the device and the app: reachability, system language, device id, version.</summary>
public sealed class DeviceFacts
{
    private readonly HostOptions _options;
    private readonly DataFolders _folders;
    private string? _deviceId;

    public DeviceFacts(HostOptions options, DataFolders folders)
    {
        _options = options;
        _folders = folders;
        SystemLanguage = string.IsNullOrEmpty(options.SystemLanguage) ? CultureInfo.CurrentUICulture.Name : options.SystemLanguage;
        AppVersion = string.IsNullOrEmpty(options.AppVersion) ? AssemblyVersion() : options.AppVersion;
        ForceOffline = options.ForceOffline;
        if (!ForceOffline) RefreshMachineReachability();
    }

    /// <summary>The device language as an English language name or a culture code ("Danish", "da", "da-DK").</summary>
    public string SystemLanguage { get; set; }

    /// <summary>The app's version text of three numbers, for example 1.4.12.</summary>
    public string AppVersion { get; set; }

    public bool ForceOffline { get; set; }

    /// <summary>Set by tests to pretend a kind of network; none asks the machine.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability InternetReachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            if (ReachabilityOverride is { } r) return r;
            return MachineReachabilityNow();
        }
    }

    /// <summary>How long a look at the network interfaces stays the answer before it is taken again.</summary>
    private const long ReachabilityMillis = 2000;

    private sealed record MachineLook(NetworkReachability Value, long At);

    private MachineLook? _machine;
    private int _refreshing;

    /// <summary>
    /// Listing the network interfaces takes milliseconds, and the app asks several times in one frame: the answer of
    /// the last look is given while it is fresh; an older one is given while a new look runs off the app's thread.
    /// The host starts the first look when it is created, so the first question rarely waits.
    /// </summary>
    private NetworkReachability MachineReachabilityNow()
    {
        if (Volatile.Read(ref _machine) is not { } known) return Look();
        if (Environment.TickCount64 - known.At > ReachabilityMillis) RefreshMachineReachability();
        return known.Value;
    }

    private void RefreshMachineReachability()
    {
        if (Interlocked.Exchange(ref _refreshing, 1) == 1) return;
        _ = Task.Run(() =>
        {
            try { Look(); }
            finally { Volatile.Write(ref _refreshing, 0); }
        });
    }

    private NetworkReachability Look()
    {
        var value = MachineReachability();
        Volatile.Write(ref _machine, new MachineLook(value, Environment.TickCount64));
        return value;
    }

    /// <summary>
    /// The English name of the system language ("Danish" for "da-DK" or "da"); an English name is given back in its
    /// usual spelling ("danish" gives "Danish"); any other text as given.
    /// </summary>
    public string SystemLanguageName
    {
        get
        {
            var given = SystemLanguage.Trim();
            if (KnownCultures.Value.TryGetValue(given, out var culture))
            {
                var neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
                return FirstWord(neutral.EnglishName);
            }
            return KnownCultures.Value.Values
                .Where(c => c.IsNeutralCulture)
                .Select(c => FirstWord(c.EnglishName))
                .FirstOrDefault(n => string.Equals(n, given, StringComparison.OrdinalIgnoreCase)) ?? SystemLanguage;
        }
    }

    /// <summary>The cultures the platform really knows (ICU makes up a culture for any well-formed name).</summary>
    private static readonly Lazy<Dictionary<string, CultureInfo>> KnownCultures = new(() =>
        CultureInfo.GetCultures(CultureTypes.AllCultures)
            .Where(c => c.Name.Length > 0)
            .GroupBy(c => c.Name, StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.OrdinalIgnoreCase));

    private static string FirstWord(string englishName) => englishName.Split(' ')[0];

    /// <summary>A random id created once and kept in the data folder.</summary>
    public string DeviceId
    {
        get
        {
            if (!string.IsNullOrEmpty(_options.DeviceId)) return _options.DeviceId;
            if (_deviceId is not null) return _deviceId;
            var path = Path.Combine(_folders.PersistentDataPath, "device-id");
            try
            {
                if (File.Exists(path))
                {
                    var stored = File.ReadAllText(path).Trim();
                    if (stored.Length > 0) return _deviceId = stored;
                }
                _deviceId = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(path, _deviceId);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _deviceId ??= Guid.NewGuid().ToString("N");
            }
            return _deviceId;
        }
    }

    private static NetworkReachability MachineReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wman or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                    return NetworkReachability.ReachableViaCarrierDataNetwork;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }

    private static string AssemblyVersion()
    {
        var info = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? typeof(DeviceFacts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? "1.0.0";
        // Build metadata ("+abc") and pre-release tags ("-beta") are no part of the version the app compares.
        var end = info.IndexOfAny(['+', '-']);
        return end >= 0 ? info[..end] : info;
    }
}
