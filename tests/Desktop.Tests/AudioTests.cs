/*
 * Tests how sound travels from an AudioSource component through the host's audio backend to a
 * stream, and how clips are found as resources. The component tests give the host a
 * SilentAudioBackend before the element joins the scene, then read the state that the stream
 * recorded. RaylibAudio is driven directly through stream handles, and its test holds on machines
 * with and without a sound device. Tone builds the playable file for that test in memory.
 */
using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.Desktop.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private EngineHost NewHost() =>
        new(new HostOptions { DataFolder = Path.Combine(_folder.Path, "data"), ScreenSize = new Vector2(100, 100), LogToConsole = false });

    [Fact]
    public void AudioSource_PlaysOnEnable_MutesAndSetsVolume_StopsWhenDisabled_FreesWhenDestroyed()
    {
        using var host = NewHost();
        var backend = new SilentAudioBackend();
        host.SetAudio(backend);
        var element = new Element("Music");
        var source = new AudioSource { Clip = new AudioClip("Audio/music", "/music.ogg"), Loop = true, Volume = 0.6f };
        element.AddComponent(source);
        host.Scene.Add(element);

        Assert.True(source.IsPlaying);
        // Handles count from 1, so this is the stream the source opened when its element joined
        // the scene.
        var stream = backend.Stream(1)!;
        Assert.Equal((true, true, 0.6f, false), (stream.Playing, stream.Loop, stream.Volume, stream.Muted));

        source.Mute = true;
        Assert.True(stream.Muted);
        Assert.True(source.IsPlaying, "a muted source keeps playing silently");
        source.Volume = 0.2f;
        Assert.Equal(0.2f, stream.Volume);
        // A volume above 1 is cut to 1 before it reaches the stream.
        source.Volume = 3f;
        Assert.Equal(1f, stream.Volume);

        element.SetActive(false);
        Assert.False(stream.Playing);
        element.SetActive(true);
        Assert.True(stream.Playing);
        Assert.True(stream.Muted, "a source started again keeps its mute state");

        EngineObject.Destroy(element);
        // The stream is looked up only after a step, so the test also holds if Destroy takes
        // effect during the frame.
        host.Step(1f / 60);
        Assert.Null(backend.Stream(1));
    }

    [Fact]
    public void AudioSource_WithoutClipOrWithPlayOnAwakeOff_StaysSilent()
    {
        using var host = NewHost();
        var backend = new SilentAudioBackend();
        host.SetAudio(backend);
        var idle = new AudioSource { Clip = new AudioClip("a", "/a.wav"), PlayOnAwake = false };
        var empty = new AudioSource();
        var element = new Element("Sources");
        element.AddComponent(idle);
        element.AddComponent(empty);
        host.Scene.Add(element);
        Assert.False(idle.IsPlaying || empty.IsPlaying);
        // An explicit Play starts a source that has a clip even with PlayOnAwake off; without a
        // clip it does nothing and does not throw.
        idle.Play();
        empty.Play();
        Assert.True(idle.IsPlaying);
        Assert.False(empty.IsPlaying);
        idle.Stop();
        Assert.False(idle.IsPlaying);
    }

    [Fact]
    public void HostsWithoutABackend_PlaySilently()
    {
        using var host = NewHost();
        Assert.IsType<SilentAudioBackend>(host.GetAudio());
        Assert.Same(host.GetAudio(), host.GetAudio());
    }

    [Fact]
    public void AudioClips_AreResourcesFoundByKey_AndNothingOutsideResources()
    {
        using var host = NewHost();
        var resources = Path.Combine(_folder.Path, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Audio"));
        File.WriteAllBytes(Path.Combine(resources, "Audio", "music.ogg"), [1]);
        File.WriteAllBytes(Path.Combine(resources, "Audio", "click.wav"), [1]);
        File.WriteAllBytes(Path.Combine(resources, "Audio", "notes.txt"), [1]);
        // Lies one level above the store's root and has an audio extension, so a key merely joined
        // to the root would find it.
        File.WriteAllBytes(Path.Combine(_folder.Path, "secret.ogg"), [1]);
        var store = new ResourceStore(resources);

        // Keys carry no extension: the same form of key finds an .ogg and a .wav, while notes.txt
        // is not taken for a clip.
        var music = store.Load<AudioClip>("Audio/music");
        Assert.Equal(("Audio/music", Path.Combine(resources, "Audio", "music.ogg")), (music?.Name, music?.Path));
        Assert.Equal(Path.Combine(resources, "Audio", "click.wav"), store.Load<AudioClip>("Audio/click")?.Path);
        Assert.Null(store.Load<AudioClip>("Audio/notes"));
        Assert.Null(store.Load<AudioClip>("../secret"));
        Assert.True(store.HasLoader(typeof(AudioClip)));
    }

    [Fact]
    public void RaylibAudio_WithoutADevice_SaysSoOnceAndKeepsStreamState()
    {
        var lines = new List<string>();
        var wav = Path.Combine(_folder.Path, "tone.wav");
        File.WriteAllBytes(wav, Tone.Wav(seconds: 0.5));
        using var audio = new RaylibAudio(lines.Add);
        var stream = audio.OpenStream(new AudioClip("tone", wav));
        audio.Play(stream, loop: true);
        audio.SetVolume(stream, 0.5f);
        audio.SetMuted(stream, true);
        for (var i = 0; i < 5; i++) audio.Update();

        if (!audio.HasDevice)
        {
            Assert.Equal(["[Audio] no audio device, running silent"], lines);
        }
        else
        {
            Assert.Empty(lines);
            Assert.NotEqual(0, stream);
        }
        // Holds in both cases: without a device the stream still counts as playing until Stop, so
        // callers need no separate path.
        Assert.True(audio.IsPlaying(stream));
        audio.Stop(stream);
        Assert.False(audio.IsPlaying(stream));
        audio.Close(stream);
        audio.Play(stream, loop: false); // a closed handle is ignored
        Assert.False(audio.IsPlaying(stream));
    }
}

/// <summary>A short sine tone as a 16-bit mono WAV file.</summary>
internal static class Tone
{
    public static byte[] Wav(double seconds, int rate = 22050)
    {
        // Half a second at 22050 samples a second gives 11025 samples, which is 22050 bytes of
        // data after the 44-byte header.
        var samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 36 more header bytes plus two per
        // sample. BinaryWriter writes little-endian, as WAV needs.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // A 440 Hz sine with a peak of 8000, well inside the range of a short, so the cast cannot
        // overflow.
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
