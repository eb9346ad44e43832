namespace Tamblewick.Engine;

/// <summary>
/// A picture read, decoded (size caps checked first) and, for vector art, rasterised at the size it will be drawn,
/// all on a worker thread, so no frame waits for it. Yield it from a task: the task resumes on the app thread in
/// the frame after the picture is ready (the loop is woken for it), with <see cref="Sprite"/> set, or null when the
/// file is missing or no picture (logged). A load whose task was stopped before it resumed frees its picture, as
/// does one that finishes after its host went away.
/// </summary>
public sealed class PictureLoad : IYieldInstruction, IDisposable
{
    private bool _abandoned;

    private PictureLoad(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; private set; }
    public Sprite? Sprite { get; private set; }
    public bool KeepWaiting => !IsDone;
    /// <summary>The picture arrives through a callback posted to the app thread, which wakes the loop.</summary>
    public double LookAgainBy(double now) => double.PositiveInfinity;

    /// <summary>A picture file; vector art is also rasterised at this pixel size when one is given.</summary>
    public static PictureLoad FromFile(string path, int rasterWidth = 0, int rasterHeight = 0) =>
        Start(path, () => SpriteLoader.LoadFile(path), rasterWidth, rasterHeight);

    /// <summary>Picture bytes already in memory (a download).</summary>
    public static PictureLoad FromBytes(byte[] bytes, string name, int rasterWidth = 0, int rasterHeight = 0) =>
        Start(name, () => SpriteLoader.FromBytes(bytes, name), rasterWidth, rasterHeight);

    /// <summary>A picture resource by key ("AvatarAssets/Images/hair/3"); done at once with none when it does not exist.</summary>
    public static PictureLoad FromResource(string key, int rasterWidth = 0, int rasterHeight = 0)
    {
        if (EngineHost.Current.Resources.FindFile(key, ResourceStore.SpriteExtensions) is { } path)
            return FromFile(path, rasterWidth, rasterHeight);
        return new PictureLoad(key) { IsDone = true };
    }

    private static PictureLoad Start(string name, Func<Sprite?> load, int rasterWidth, int rasterHeight)
    {
        var host = EngineHost.Current;
        var result = new PictureLoad(name);
        _ = Task.Run(() =>
        {
            Sprite? sprite = null;
            string? failure = null;
            try
            {
                sprite = load();
                if (sprite?.Vector is SvgPicture svg && rasterWidth > 0 && rasterHeight > 0) svg.Prepare(rasterWidth, rasterHeight);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                failure = ex.Message;
            }
            var posted = host.MainThread.Post(() =>
            {
                if (failure is not null) Debug.LogWarning($"[PictureLoad] cannot load {name}: {failure}");
                result.Sprite = sprite;
                result.IsDone = true;
                if (result._abandoned) result.Dispose();
            });
            if (!posted && sprite is not null) PictureCache.Free(sprite);
        });
        return result;
    }

    /// <summary>Frees the picture when nobody waits for it any more (the waiting task was stopped).</summary>
    public void Dispose()
    {
        _abandoned = true;
        if (Sprite is not { } sprite) return;
        Sprite = null;
        PictureCache.Free(sprite);
    }
}
