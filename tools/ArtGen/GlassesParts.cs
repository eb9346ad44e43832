using static Tamblewick.ArtGen.Geo;
using static Tamblewick.ArtGen.S;

namespace Tamblewick.ArtGen;

public static class GlassesParts
{
    public static IReadOnlyList<Part> All() => [];
}
