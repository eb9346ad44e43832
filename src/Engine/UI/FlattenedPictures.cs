namespace Tamblewick.Engine;

/// <summary>
/// Pictures of flattened groups whose screen closed, kept for the group that takes their place when the screen opens
/// again: if it draws the same children (an unchanged avatar) it shows the kept picture instead of painting a new one,
/// and renderers keep their copy of it. A few are kept, the oldest freed first; the host's end frees them all.
/// App thread only.
/// </summary>
internal static class FlattenedPictures
{
    private const int Capacity = 2;
    private static readonly List<(string Place, Texture2D Picture, DrawList Painted)> Kept = [];

    static FlattenedPictures()
    {
        EngineHost.Ending += _ => Clear();
    }

    /// <summary>Keeps a group's picture (what it painted from) for the next group at that place.</summary>
    public static void Keep(string place, Texture2D picture, DrawList painted)
    {
        Take(place)?.Picture.Dispose();
        if (!EngineHost.HasCurrent || EngineHost.Current.IsDisposed)
        {
            // The host is going away with its screens: nothing opens again.
            picture.Dispose();
            return;
        }
        Kept.Add((place, picture, painted));
        while (Kept.Count > Capacity)
        {
            Kept[0].Picture.Dispose();
            Kept.RemoveAt(0);
        }
    }

    /// <summary>The picture kept for a place, taken (the caller owns it), or none.</summary>
    public static (Texture2D Picture, DrawList Painted)? Take(string place)
    {
        var i = Kept.FindIndex(k => k.Place == place);
        if (i < 0) return null;
        var (_, picture, painted) = Kept[i];
        Kept.RemoveAt(i);
        return picture.IsReleased ? null : (picture, painted);
    }

    private static void Clear()
    {
        foreach (var k in Kept) k.Picture.Dispose();
        Kept.Clear();
    }
}
