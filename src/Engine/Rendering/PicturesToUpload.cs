using System.Collections.Concurrent;

namespace Tamblewick.Engine;

/// <summary>
/// Pictures made ahead for a screen that opens later, for a renderer that copies pictures to a GPU: it copies them in
/// the spare time between frames, so the frame that opens the screen draws them without copying them first. Pictures
/// are collected only while such a renderer takes them (<see cref="Wanted"/>); any thread may hand them in. They are
/// held weakly: a picture let go of meanwhile is skipped.
/// </summary>
public sealed class PicturesToUpload
{
    /// <summary>Beyond this many waiting the oldest are dropped; they are copied when first drawn, as they would be without this.</summary>
    public const int MaxWaiting = 256;

    private readonly ConcurrentQueue<WeakReference<Texture2D>> _waiting = new();

    /// <summary>Set by a renderer that takes the pictures; until then nothing is collected.</summary>
    public bool Wanted { get; set; }

    public int Count => _waiting.Count;

    public void Offer(Texture2D? picture)
    {
        if (!Wanted || picture is null || picture.IsReleased) return;
        _waiting.Enqueue(new WeakReference<Texture2D>(picture));
        while (_waiting.Count > MaxWaiting && _waiting.TryDequeue(out _)) { }
        Offered?.Invoke();
    }

    /// <summary>Raised on the offering thread, so a renderer's loop that sleeps between frames takes a turn to copy it.</summary>
    public event Action? Offered;

    /// <summary>The next picture waiting that is still held, or none.</summary>
    public Texture2D? Next()
    {
        while (_waiting.TryDequeue(out var waiting))
            if (waiting.TryGetTarget(out var picture) && !picture.IsReleased) return picture;
        return null;
    }
}
