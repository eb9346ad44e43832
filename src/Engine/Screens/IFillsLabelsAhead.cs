namespace Tamblewick.Engine;

/// <summary>
/// A component whose start fills labels from what is known before its screen opens (the selected language's copy).
/// When its screen is built ahead, a worker calls <see cref="FillLabelsAhead"/> on the tree, makes the rasters of the
/// labels it filled (also those of parts the screen shows later, switched off now) and of the other labels shown, and
/// then puts every label back as it was built; the start hook fills them as always and finds their rasters made.
/// It may fill nothing when what it needs is not ready; it must only set labels.
/// </summary>
public interface IFillsLabelsAhead
{
    /// <summary>Fills the labels as the start hook would; the labels filled.</summary>
    IEnumerable<Text> FillLabelsAhead();
}
