/*
 * Gives a test its own uniquely named folder tree and creates engine hosts on it. Data and Assets
 * stay the same for the life of the object, so a second host sees what an earlier one stored.
 * Dispose the hosts first, then this object, which deletes the tree.
 */
namespace Tamblewick.Engine.Tests.IO;

/// <summary>A temporary data folder (and assets folder) for hosts created on it one after another.</summary>
public sealed class TempFolders : IDisposable
{
    public TempFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "tw-io-tests", Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Assets = Path.Combine(Root, "assets");
        // Only the assets side is created here; Data is just a path at this point.
        Directory.CreateDirectory(Path.Combine(Assets, "Resources"));
        Directory.CreateDirectory(Path.Combine(Assets, "StreamingAssets"));
    }

    public string Root { get; }
    public string Data { get; }
    public string Assets { get; }
    public string Resources => Path.Combine(Assets, "Resources");

    public EngineHost NewHost(Action<HostOptions>? configure = null)
    {
        var options = new HostOptions { DataFolder = Data, AssetsFolder = Assets, LogToConsole = false };
        // Runs after the defaults are set, so a test can override them as well as add settings.
        configure?.Invoke(options);
        return new EngineHost(options);
    }

    /// <summary>Writes a file under the Resources folder by its path relative to it.</summary>
    public string AddResource(string relativePath, string text) => AddResource(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public string AddResource(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Resources, relativePath);
        // Creates the subfolders a relative path such as "Lang/en.txt" needs, since WriteAllBytes
        // does not.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // An IOException, for example from a file still open, leaves the folder behind rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
