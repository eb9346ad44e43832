using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tamblewick.Engine;

/// <summary>
/// A sound the app can play: a resource key ("Audio/music") whose file is a .ogg, .wav or .mp3 under Resources.
/// Backends stream it from the file; the clip itself holds no samples. Resources.Load&lt;AudioClip&gt; and layout
/// fields of this type find clips by key.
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

    /// <summary>The clip of a resource key, or none when no sound file has that key.</summary>
    public static AudioClip? Load(string key, ResourceStore store) =>
        store.FindFile(key, Extensions) is { } path ? new AudioClip(key, path) : null;

    // Registered when the engine loads, so layouts can bind clip fields before any audio code has run.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the engine registers its own resource kinds")]
    internal static void RegisterLoader() => ResourceStore.RegisterDefaultLoader<AudioClip>(Load);

    public override string ToString() => $"AudioClip({Name})";
}
