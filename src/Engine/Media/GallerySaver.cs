namespace Tamblewick.Engine;

public enum GalleryPermission { Denied, Granted, ShouldAsk }

public enum GalleryAccess { Read, Write }

public enum GalleryMedia { Image, Video }

/// <summary>
/// The photo gallery: copies picture files into an album folder of the user's Pictures folder
/// (the "PicturesDir" setting, else XDG_PICTURES_DIR, else the desktop's user-dirs entry, else ~/Pictures).
/// Permission to write there is asked once by an in-app prompt (<see cref="PromptTemplate"/>, with buttons named
/// "ButtonAllow" and "ButtonDeny"); the answer is kept in the preference store and can be changed later.
/// </summary>
public static class GallerySaver
{
    public const string PicturesDirSetting = "PicturesDir";
    public const string PermissionPreference = "galleryPermission";
    public const string AllowButton = "ButtonAllow";
    public const string DenyButton = "ButtonDeny";

    private static PermissionRequest? _pending;

    static GallerySaver() => EngineHost.Created += _ =>
    {
        _pending = null;
        CopyFailed = null;
    };

    /// <summary>
    /// Raised on the app's thread when a copy into the album failed (an unwritable or full Pictures folder), with
    /// the album folder; the picture file given to the save is left where it was.
    /// </summary>
    public static event Action<string>? CopyFailed;

    /// <summary>The layout of the permission prompt.</summary>
    public static string PromptTemplate { get; set; } = "prefabs/OverlayGalleryPermission";

    /// <summary>The stored answer, or ShouldAsk when the user was never asked.</summary>
    public static GalleryPermission CheckPermission(GalleryAccess access, GalleryMedia media)
    {
        if (access == GalleryAccess.Read) return GalleryPermission.Granted;
        if (!Preferences.HasKey(PermissionPreference)) return GalleryPermission.ShouldAsk;
        return Preferences.GetInt(PermissionPreference) == 1 ? GalleryPermission.Granted : GalleryPermission.Denied;
    }

    /// <summary>Stores an answer (the settings switch), as if the user had answered the prompt.</summary>
    public static void SetPermission(bool granted)
    {
        Preferences.SetInt(PermissionPreference, granted ? 1 : 0);
        Preferences.SaveInBackground();
    }

    /// <summary>
    /// Shows the prompt (one at a time) and waits for the answer: yield the request from a task, then read
    /// <see cref="PermissionRequest.Result"/>. A stored answer is given at once without asking again.
    /// </summary>
    public static PermissionRequest RequestPermission(GalleryAccess access, GalleryMedia media)
    {
        var current = CheckPermission(access, media);
        if (current != GalleryPermission.ShouldAsk) return PermissionRequest.Answered(current);
        if (_pending is { KeepWaiting: true }) return _pending;
        _pending = PermissionRequest.Ask(PromptTemplate);
        return _pending;
    }

    /// <summary>
    /// Copies a picture file into the album under <paramref name="fileName"/>, or the first free name after it
    /// ("Pic_1_2.png", "Pic_1_3.png", …), off the app's thread. Returns the permission; only when it is Granted is
    /// the file copied and <paramref name="onComplete"/> later called on the app's thread with the outcome and the
    /// gallery path.
    /// </summary>
    public static GalleryPermission SaveImageToGallery(string sourcePath, string album, string fileName, Action<bool, string>? onComplete)
    {
        var permission = CheckPermission(GalleryAccess.Write, GalleryMedia.Image);
        if (permission != GalleryPermission.Granted) return permission;
        var folder = Path.Combine(PicturesFolder(), SafeName(album));
        var name = SafeName(fileName);
        var mainThread = EngineHost.Current.MainThread;
        Task.Run(() =>
        {
            var (ok, path) = CopyToFreeName(sourcePath, folder, name);
            if (!ok) Debug.LogError($"[GallerySaver] could not copy {sourcePath} into {folder}");
            mainThread.Post(() =>
            {
                if (!ok) CopyFailed?.Invoke(folder);
                onComplete?.Invoke(ok, path);
            });
        });
        return permission;
    }

    /// <summary>The user's Pictures folder.</summary>
    public static string PicturesFolder()
    {
        if (EngineHost.HasCurrent && EngineHost.Current.Options.Settings.TryGetValue(PicturesDirSetting, out var set) && set.Trim().Length > 0)
            return Path.GetFullPath(set.Trim());
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.GetFullPath(xdg);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() && UserDirsEntry(home) is { } fromUserDirs) return fromUserDirs;
        var special = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return special.Length > 0 ? special : Path.Combine(home, "Pictures");
    }

    /// <summary>XDG_PICTURES_DIR from ~/.config/user-dirs.dirs, where desktops keep the localised folder name.</summary>
    private static string? UserDirsEntry(string home)
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var file = Path.Combine(string.IsNullOrEmpty(config) ? Path.Combine(home, ".config") : config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                return value.Length > 0 && Path.IsPathRooted(value) ? value : null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Keeps a name to one path segment, so no album or file name can point outside the Pictures folder.</summary>
    private static string SafeName(string name)
    {
        var safe = Path.GetFileName(name.Replace('\\', '/'));
        return safe is "" or "." or ".." ? "Tamblewick" : safe;
    }

    private static (bool Ok, string Path) CopyToFreeName(string source, string folder, string name)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stem = Path.GetFileNameWithoutExtension(name);
            var extension = Path.GetExtension(name);
            using var input = File.OpenRead(source);
            for (var n = 1; n < 10000; n++)
            {
                var target = Path.Combine(folder, n == 1 ? name : $"{stem}_{n}{extension}");
                if (File.Exists(target)) continue;
                FileStream output;
                try
                {
                    output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Another save took this name a moment ago: try the next.
                    continue;
                }
                try
                {
                    using (output) input.CopyTo(output);
                    return (true, target);
                }
                catch (IOException)
                {
                    // A full disk: the half-written picture is no picture, and the next name would fail alike.
                    TryDelete(target);
                    throw;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"[GallerySaver] {ex.Message}");
        }
        return (false, "");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[GallerySaver] could not remove the unfinished {path}: {ex.Message}");
        }
    }
}

/// <summary>A pending or given answer to the gallery permission; yield it from a task to wait for the user.</summary>
public sealed class PermissionRequest : IYieldInstruction
{
    private Element? _prompt;

    private PermissionRequest() { }

    public GalleryPermission Result { get; private set; } = GalleryPermission.ShouldAsk;

    public bool KeepWaiting
    {
        get
        {
            // A prompt removed without an answer (a screen change) counts as a refusal that is not remembered.
            if (Result == GalleryPermission.ShouldAsk && !EngineObject.Alive(_prompt)) Result = GalleryPermission.Denied;
            return Result == GalleryPermission.ShouldAsk;
        }
    }

    /// <summary>The answer comes with a tap on the prompt, or the prompt goes with a screen change: both in frames.</summary>
    public double LookAgainBy(double now) => double.PositiveInfinity;

    internal static PermissionRequest Answered(GalleryPermission result) => new() { Result = result };

    internal static PermissionRequest Ask(string template)
    {
        var request = new PermissionRequest();
        try
        {
            request._prompt = Templates.Create(template);
        }
        catch (LayoutException)
        {
            return Answered(GalleryPermission.Denied);
        }
        request.Hook(GallerySaver.AllowButton, true);
        request.Hook(GallerySaver.DenyButton, false);
        return request;
    }

    private void Hook(string buttonName, bool granted)
    {
        var button = _prompt?.FindDescendant(buttonName)?.GetComponent<Button>();
        if (button is null)
        {
            Debug.LogError($"[GallerySaver] the permission prompt has no {buttonName}");
            return;
        }
        button.OnClick.AddListener(() => Answer(granted));
    }

    private void Answer(bool granted)
    {
        if (Result != GalleryPermission.ShouldAsk) return;
        GallerySaver.SetPermission(granted);
        Result = granted ? GalleryPermission.Granted : GalleryPermission.Denied;
        EngineObject.Destroy(_prompt);
        _prompt = null;
    }
}
