namespace Tamblewick.Engine;

/// <summary>
/// Textures no longer drawn whose freeing can wait: a few are freed at the end of each frame after the one that let
/// them go. A screen change lets go of the closing screen's rasters (about 20 after the editor), and freeing them
/// all (their pixels and the renderer's copies) took about a millisecond of the frame that opens the next screen.
/// Only textures nothing can draw any more belong here (taken out of every cache); a host frees those left when it
/// ends.
/// </summary>
public sealed class LaterReleases
{
    /// <summary>Textures freed at the end of a frame, at most.</summary>
    public const int PerFrame = 4;

    private readonly Queue<(Texture2D Texture, long Frame)> _waiting = new();

    /// <summary>Textures waiting to be freed.</summary>
    public int Count
    {
        get { lock (_waiting) return _waiting.Count; }
    }

    /// <summary>Frees the texture at the end of a later frame than <paramref name="frame"/>.</summary>
    public void Add(Texture2D texture, long frame)
    {
        lock (_waiting) _waiting.Enqueue((texture, frame));
    }

    /// <summary>Frees up to <see cref="PerFrame"/> of the textures let go before this frame.</summary>
    public void ReleaseSome(long frame)
    {
        for (var i = 0; i < PerFrame; i++)
        {
            Texture2D texture;
            lock (_waiting)
            {
                if (_waiting.Count == 0 || _waiting.Peek().Frame >= frame) return;
                texture = _waiting.Dequeue().Texture;
            }
            texture.Dispose();
        }
    }

    /// <summary>Frees every texture waiting (the app is idle, or the host ends).</summary>
    public void ReleaseAll()
    {
        while (true)
        {
            Texture2D texture;
            lock (_waiting)
            {
                if (_waiting.Count == 0) return;
                texture = _waiting.Dequeue().Texture;
            }
            texture.Dispose();
        }
    }
}
