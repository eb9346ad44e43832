namespace Tamblewick.ArtGen;

public static class NavIcons
{
    public static IReadOnlyList<(string Folder, string Svg)> All() => [];
}
