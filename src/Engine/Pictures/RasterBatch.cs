namespace Tamblewick.Engine;

/// <summary>
/// Rasters asked for while a frame's draw list is built (pictures shown for the first time: a screen that opens)
/// are made together when the list is done, in parallel, instead of one after another as each is met. The list
/// already holds their textures; they are painted before the renderer reads them.
/// </summary>
public sealed class RasterBatch
{
    [ThreadStatic] private static RasterBatch? _current;
    private readonly List<Action> _work = new();

    /// <summary>The batch open on this thread, if any.</summary>
    public static RasterBatch? Current => _current;

    /// <summary>Opens a batch on this thread; rasters asked for until <see cref="Finish"/> are painted there.</summary>
    public static RasterBatch Begin() => _current = new RasterBatch();

    internal void Add(Action paint) => _work.Add(paint);

    public int Count => _work.Count;

    /// <summary>How many rasters the last <see cref="Finish"/> painted.</summary>
    public int Painted { get; private set; }

    /// <summary>Closes the batch and paints its rasters, using every core when there are several.</summary>
    public void Finish()
    {
        if (_current == this) _current = null;
        Painted = _work.Count;
        if (_work.Count == 1) _work[0]();
        else if (_work.Count > 1) Parallel.ForEach(_work, paint => paint());
        _work.Clear();
    }
}
