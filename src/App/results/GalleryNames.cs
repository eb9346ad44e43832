using System.Globalization;

namespace Tamblewick.App;

/// <summary>File names of saved pictures: the local snapshot file and the name asked of the gallery.</summary>
public static class GalleryNames
{
    public const string Album = "Tamblewick";

    /// <summary>"Pic_" with the date and the time on the 12-hour clock (no morning or afternoon mark), and the extension.</summary>
    public static string GalleryFileName(DateTime localTime, string extension) =>
        "Pic_" + localTime.ToString("yyyyMMdd_hhmmss", CultureInfo.InvariantCulture) + extension;

    /// <summary>"zub_" with the local time in ticks.</summary>
    public static string SnapshotFileName(DateTime localTime) =>
        "zub_" + localTime.Ticks.ToString(CultureInfo.InvariantCulture) + ".png";
}
