namespace Tamblewick.Engine;

/// <summary>
/// A sound the app can play: a resource key ("Audio/music") resolved to a .ogg, .wav or .mp3 file under
/// Resources. Backends stream it from the file; the clip itself holds no samples.
/// </summary>
public sealed class AudioClip
{
    /// <summary>File kinds every audio backend can stream, in the order a key is looked up.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".ogg", ".wav", ".mp3"];

    public AudioClip(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The resource key it was loaded by.</summary>
    public string Name { get; }

    /// <summary>The full path of the sound file.</summary>
    public string Path { get; }

    /// <summary>
    /// Finds the sound file of a resource key under the resources folder (the key with or without its extension),
    /// or none. Keys that would leave the folder find nothing.
    /// </summary>
    public static AudioClip? FromFolder(string resourcesPath, string key)
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        var root = System.IO.Path.GetFullPath(resourcesPath);
        var basePath = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, key.Replace('\\', '/')));
        var rootWithSeparator = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!basePath.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return null;

        var givenExtension = System.IO.Path.GetExtension(basePath);
        if (Extensions.Contains(givenExtension, StringComparer.OrdinalIgnoreCase))
            return File.Exists(basePath) ? new AudioClip(key, basePath) : null;
        foreach (var extension in Extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate)) return new AudioClip(key, candidate);
        }
        return null;
    }

    public override string ToString() => $"AudioClip({Name})";
}
