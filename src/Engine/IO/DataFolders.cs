namespace Tamblewick.Engine;

/// <summary>The persistent data folder (read-write, survives runs) and the packaged assets (read-only).</summary>
public sealed class DataFolders
{
    public DataFolders(string persistent, string assetsFolder)
    {
        PersistentDataPath = Path.GetFullPath(persistent).TrimEnd(Path.DirectorySeparatorChar);
        Directory.CreateDirectory(PersistentDataPath);
        AssetsPath = string.IsNullOrEmpty(assetsFolder) ? FindAssetsFolder() : Path.GetFullPath(assetsFolder);
        ResourcesPath = Path.Combine(AssetsPath, "Resources");
        StreamingAssetsPath = Path.Combine(AssetsPath, "StreamingAssets");
    }

    /// <summary>Where the app keeps its files; paths are joined to it as text ("/cmsdata/…").</summary>
    public string PersistentDataPath { get; }
    public string AssetsPath { get; }
    public string ResourcesPath { get; }
    /// <summary>The packaged data folder (GIF backgrounds, the built-in terms page, the splash clip).</summary>
    public string StreamingAssetsPath { get; }

    /// <summary>The platform's usual per-user data folder for the app.</summary>
    public static string DefaultPersistentFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tamblewick");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Tamblewick");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Tamblewick");
    }

    /// <summary>"assets" beside the program, else the nearest "assets" folder above it (a source checkout).</summary>
    public static string FindAssetsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "Resources"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return beside;
    }
}
