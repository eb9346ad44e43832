/*
 * Turns each XML layout below Resources/Screens and Resources/prefabs into a theory case, so a new
 * layout is covered as soon as its file exists. Each case instantiates its layout in a fresh host
 * and fails if the validator reports an unbound reference.
 */
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>Every screen and template of the app builds, and every reference its components expect is set.</summary>
public sealed class LayoutAssetsTests
{
    public static TheoryData<string> Documents()
    {
        var resources = Path.Combine(AppHost.RepoAssetsFolder(), "Resources");
        var data = new TheoryData<string>();
        // A key is the path below Resources without its four-character extension and with forward
        // slashes: Screens\Foo.xml becomes Screens/Foo. Sorting keeps the cases in a steady order.
        foreach (var folder in new[] { "Screens", "prefabs" })
            foreach (var file in Directory.GetFiles(Path.Combine(resources, folder), "*.xml", SearchOption.AllDirectories).Order())
                data.Add(Path.GetRelativePath(resources, file)[..^4].Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Builds_with_every_reference_bound(string key)
    {
        using var app = new AppHost(boot: false);

        var root = LayoutInstantiator.Instantiate(key);

        Assert.Empty(LayoutValidator.CheckAllBound(root));
    }
}
