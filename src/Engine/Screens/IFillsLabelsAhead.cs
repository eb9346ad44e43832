namespace Tamblewick.Engine;

/// <summary>
/// A component whose start fills labels from what is known before its screen opens (the selected language's copy).
/// When its screen is built ahead, a worker calls <see cref="FillLabelsAhead"/> on the tree, makes the rasters the
/// filled labels draw, and then puts every label back as it was built; the start hook fills them as always and its
/// frame finds their rasters made. It may do nothing when what it needs is not ready; it must only set labels.
/// </summary>
public interface IFillsLabelsAhead
{
    void FillLabelsAhead();
}
