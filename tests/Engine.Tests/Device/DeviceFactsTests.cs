/*
 * Starts hosts on temporary folders and checks what the static Application reports about the
 * device and the app: reachability, language, device id, version, settings and paths. Each test
 * passes its options to NewHost and reads the answers back through Application while that host is
 * open. Hosts opened from the same TempFolders share a data folder, which is how a test sees what
 * one run leaves for the next. xUnit builds a new instance for each test, so tests do not share
 * folders.
 */
using System.Text.RegularExpressions;
using Tamblewick.Engine.Tests.IO;

namespace Tamblewick.Engine.Tests.Device;

public sealed class DeviceFactsTests : IDisposable
{
    private readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Forced_offline_reports_not_reachable_whatever_the_network()
    {
        // ForceOffline wins over the override set below. Both are read on each query, so clearing
        // the flag reveals the override without a new host.
        using var host = _folders.NewHost(o => o.ForceOffline = true);
        host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);

        host.Device.ForceOffline = false;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        host.Device.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);
    }

    [Theory]
    [InlineData("da-DK", "Danish")]
    [InlineData("da", "Danish")]
    [InlineData("Danish", "Danish")]
    [InlineData("danish", "Danish")]
    [InlineData("Klingon", "Klingon")]
    [InlineData("ar-SA", "Arabic")]
    [InlineData("zh-Hans", "Chinese")]
    [InlineData("pt-BR", "Portuguese")]
    public void The_system_language_is_named_in_english(string given, string name)
    {
        // Only the name is mapped, the given text stays as it is. A region or script suffix is
        // ignored ("da-DK" gives Danish), case does not matter, and an unknown value such as
        // "Klingon" is returned unchanged.
        using var host = _folders.NewHost(o => o.SystemLanguage = given);
        Assert.Equal(given, Application.SystemLanguage);
        Assert.Equal(name, Application.SystemLanguageName);
    }

    [Fact]
    public void The_device_id_is_created_once_per_data_folder_unless_given()
    {
        string first;
        // The host is disposed at the end of the statement, so the next one can get the same id
        // only from the data folder.
        using (_folders.NewHost()) first = Application.DeviceId;
        using (_folders.NewHost()) Assert.Equal(first, Application.DeviceId);
        Assert.Matches("^[0-9a-f]{32}$", first);

        using var other = new TempFolders();
        using (other.NewHost()) Assert.NotEqual(first, Application.DeviceId);
        // An id given in the options wins over the one already stored in this folder.
        using (_folders.NewHost(o => o.DeviceId = "kiosk-7")) Assert.Equal("kiosk-7", Application.DeviceId);
    }

    [Fact]
    public void The_version_is_three_numbers_unless_given()
    {
        using (_folders.NewHost()) Assert.Matches(new Regex(@"^\d+\.\d+\.\d+$"), Application.Version);
        using (_folders.NewHost(o => o.AppVersion = "1.4.12")) Assert.Equal("1.4.12", Application.Version);
    }

    [Fact]
    public void Settings_and_folders_come_from_the_host_options()
    {
        using var host = _folders.NewHost(o => o.Settings["ContentServer"] = "http://127.0.0.1:5005");

        // Setting names match without regard to case, and a missing setting gives an empty string,
        // not null.
        Assert.Equal("http://127.0.0.1:5005", Application.Setting("contentserver"));
        Assert.Equal("", Application.Setting("TermsUrl"));
        Assert.Equal(Path.GetFullPath(_folders.Data), Application.PersistentDataPath);
        Assert.Equal(Path.Combine(_folders.Assets, "StreamingAssets"), Application.StreamingAssetsPath);

        // Quit only raises a flag on the host, so the test process carries on.
        Application.Quit();
        Assert.True(host.QuitRequested);
    }
}
