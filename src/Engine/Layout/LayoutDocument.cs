using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;

namespace Tamblewick.Engine;

/// <summary>
/// A parsed layout document: a tree of elements with their rectangles and components, each component with the
/// attribute values to bind. Element attributes are checked while parsing; component attributes when instantiated.
/// </summary>
public sealed class LayoutDocument
{
    public const string ElementTag = "Element";

    private LayoutDocument(string key, LayoutNode root)
    {
        Key = key;
        Root = root;
    }

    /// <summary>The resource key the document was read from ("Screens/Landing").</summary>
    public string Key { get; }
    public LayoutNode Root { get; }

    /// <summary>The compiled form used to instantiate the document; made on first use.</summary>
    internal LayoutPlan? Plan { get; set; }

    /// <summary>Parses layout XML; throws <see cref="LayoutException"/> naming the key for bad XML or element attributes.</summary>
    public static LayoutDocument Parse(string xml, string documentKey)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            throw new LayoutException(documentKey, "", null, $"not well-formed XML: {ex.Message}", ex);
        }
        var root = doc.Root!;
        if (root.Name.LocalName != ElementTag)
            throw new LayoutException(documentKey, "", null, $"the root must be <{ElementTag}>, not <{root.Name.LocalName}>");
        return new LayoutDocument(documentKey, ParseElement(root, documentKey, null));
    }

    private static LayoutNode ParseElement(XElement x, string key, string? parentPath)
    {
        var name = (string?)x.Attribute("name") ?? ElementTag;
        var path = parentPath is null ? name : parentPath + "/" + name;
        var node = new LayoutNode(name, path, LineOf(x));
        foreach (var a in x.Attributes()) ParseRectAttribute(node, a, key, path);
        foreach (var child in x.Elements())
        {
            if (child.Name.LocalName == ElementTag)
            {
                node.Children.Add(ParseElement(child, key, path));
                continue;
            }
            var component = new ComponentNode(child.Name.LocalName, LineOf(child));
            foreach (var a in child.Attributes()) component.Attributes.Add((a.Name.LocalName, a.Value));
            if (child.HasElements)
                throw new LayoutException(key, path, null, $"<{component.TypeName}> (line {component.Line}) cannot hold child elements");
            node.Components.Add(component);
        }
        return node;
    }

    private static void ParseRectAttribute(LayoutNode node, XAttribute a, string key, string path)
    {
        var value = a.Value.Trim();
        var name = a.Name.LocalName;
        try
        {
            switch (name)
            {
                case "name": break;
                case "active": node.Active = ParseBool(value); break;
                case "anchor":
                    if (value == "stretch") { node.AnchorMin = Vector2.Zero; node.AnchorMax = Vector2.One; node.Stretch = true; }
                    else node.AnchorMin = node.AnchorMax = ParseVector2(value);
                    break;
                case "anchorMin": node.AnchorMin = ParseVector2(value); break;
                case "anchorMax": node.AnchorMax = ParseVector2(value); break;
                case "pivot": node.Pivot = ParseVector2(value); break;
                case "pos": node.Position = ParseVector2(value); break;
                case "size": node.Size = ParseVector2(value); break;
                case "scale": node.Scale = ParseVector2(value); break;
                case "offsetMin": node.OffsetMin = ParseVector2(value); break;
                case "offsetMax": node.OffsetMax = ParseVector2(value); break;
                default:
                    throw new FormatException($"unknown element attribute (known: name, active, anchor, anchorMin, anchorMax, pivot, pos, size, scale, offsetMin, offsetMax)");
            }
        }
        catch (FormatException ex)
        {
            throw new LayoutException(key, path, name, $"{ex.Message} (value \"{a.Value}\", line {node.Line})");
        }
        if ((node.OffsetMin is not null || node.OffsetMax is not null) && (node.Size is not null || node.Position is not null))
            throw new LayoutException(key, path, name, "offsetMin/offsetMax cannot be combined with pos or size");
    }

    private static int LineOf(XElement x) => x is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    internal static bool ParseBool(string s) => s.Trim().ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException("expected true or false"),
    };

    internal static float ParseFloat(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : throw new FormatException("expected a number");

    internal static Vector2 ParseVector2(string s)
    {
        var parts = s.Split(',');
        if (parts.Length != 2) throw new FormatException("expected two numbers \"x,y\"");
        return new Vector2(ParseFloat(parts[0]), ParseFloat(parts[1]));
    }
}

/// <summary>One element of a layout document: its name, rectangle settings, components and children.</summary>
public sealed class LayoutNode(string name, string path, int line)
{
    public string Name { get; } = name;
    /// <summary>The path from the document's root element, names joined by '/'.</summary>
    public string Path { get; } = path;
    public int Line { get; } = line;
    public bool Active { get; internal set; } = true;
    public Vector2? AnchorMin { get; internal set; }
    public Vector2? AnchorMax { get; internal set; }
    /// <summary>anchor="stretch": fills the parent, with no size difference unless a size is given.</summary>
    public bool Stretch { get; internal set; }
    public Vector2? Pivot { get; internal set; }
    public Vector2? Position { get; internal set; }
    public Vector2? Size { get; internal set; }
    public Vector2? Scale { get; internal set; }
    public Vector2? OffsetMin { get; internal set; }
    public Vector2? OffsetMax { get; internal set; }
    public List<ComponentNode> Components { get; } = new();
    public List<LayoutNode> Children { get; } = new();
}

/// <summary>A component of a layout element: its type's simple name and the attribute values to bind, in order.</summary>
public sealed class ComponentNode(string typeName, int line)
{
    public string TypeName { get; } = typeName;
    public int Line { get; } = line;
    public List<(string Name, string Value)> Attributes { get; } = new();
}
