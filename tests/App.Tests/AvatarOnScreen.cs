using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

/// <summary>An avatar display of a given size on a screen of its own, in the current host.</summary>
internal static class AvatarOnScreen
{
    public static (Element Element, AvatarDisplay Display) Place(Vector2 size)
    {
        var root = new Element("Screen");
        root.AddComponent<Canvas>();
        EngineHost.Current.Scene.Add(root);
        var element = new Element("Avatar");
        element.RectTransform.SizeDelta = size;
        element.SetParent(root);
        return (element, element.AddComponent<AvatarDisplay>());
    }
}
