using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>
/// Turns attribute texts into values of a member's type: numbers, booleans, texts, colours ("#RRGGBB[AA]"),
/// Vector2 ("x,y"), Vector3, Rect ("x,y,w,h"), enums by name, element and component references by path from the
/// document root ("/" is the root), templates and resources by key (any type the resource store has a loader
/// for: sprites, fonts, textures, audio clips, …), and arrays or lists of these with items separated by ';'.
/// Anything that does not convert throws <see cref="FormatException"/> with the reason.
/// </summary>
public static class LayoutValues
{
    private static readonly MethodInfo LoadAsObjectMethod =
        typeof(LayoutValues).GetMethod(nameof(LoadAsObject), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly ConcurrentDictionary<Type, Func<ResourceStore, string, object?>> ResourceLoaders = new();

    /// <summary>Separates the items of a list value and the calls of an event value.</summary>
    public const char ListSeparator = ';';

    public static object? Convert(Type type, string text, Element root)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Convert(underlying, text, root);
        if (IsPlain(type)) return ConvertPlain(type, text);
        if (type.IsArray) return ConvertArray(type.GetElementType()!, text, root);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ConvertList(type, type.GetGenericArguments()[0], text, root);
        var s = text.Trim();
        if (s.Length == 0) throw new FormatException($"an empty value cannot name a {type.Name}");
        if (type == typeof(Element)) return ResolveElement(root, s);
        if (typeof(Component).IsAssignableFrom(type)) return ResolveComponent(root, s, type);
        if (type == typeof(Template)) return ResolveTemplate(s);
        if (type.IsClass && Store.HasLoader(type)) return ResolveResource(type, s);
        throw new FormatException($"a {type.Name} cannot be set from a layout");
    }

    /// <summary>True for the types whose values are written out in full (texts, numbers, enums, colours, vectors, rectangles).</summary>
    internal static bool IsPlain(Type type) =>
        type == typeof(string) || type == typeof(bool) || type == typeof(float) || type == typeof(double) ||
        type == typeof(int) || type == typeof(long) || type.IsEnum || type == typeof(Color) ||
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Rect);

    /// <summary>Converts a value of a plain type (see <see cref="IsPlain"/>); it depends on nothing but the text.</summary>
    internal static object ConvertPlain(Type type, string text)
    {
        if (type == typeof(string)) return text;
        var s = text.Trim();
        if (type == typeof(bool)) return LayoutDocument.ParseBool(s);
        if (type == typeof(float)) return LayoutDocument.ParseFloat(s);
        if (type == typeof(double)) return Parse<double>(s, "a number");
        if (type == typeof(int)) return Parse<int>(s, "a whole number");
        if (type == typeof(long)) return Parse<long>(s, "a whole number");
        if (type.IsEnum) return ParseEnum(type, s);
        if (type == typeof(Color))
            return Color.TryParseHex(s, out var c) && s.StartsWith('#') ? c : throw new FormatException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (type == typeof(Vector2)) return LayoutDocument.ParseVector2(s);
        if (type == typeof(Vector3)) return ParseVector3(s);
        return ParseRect(s);
    }

    /// <summary>The element at a path from the root ("/" or "" is the root itself; "TopBar/ButtonSettings").</summary>
    public static Element ResolveElement(Element root, string path)
    {
        var relative = path.Trim().TrimStart('/');
        return root.Find(relative) ?? throw new FormatException($"no element at path \"{path}\"");
    }

    /// <summary>True for the types a layout binds from a path or key (what the bound-field check looks at).</summary>
    public static bool IsReferenceType(Type type) =>
        type == typeof(Element) || typeof(Component).IsAssignableFrom(type) || type == typeof(Template) ||
        (type.IsClass && type != typeof(string) && !type.IsArray && !LayoutMember.IsEventType(type) &&
         !typeof(IEnumerable).IsAssignableFrom(type) && EngineHost.HasCurrent && Store.HasLoader(type));

    private static ResourceStore Store => EngineHost.Current.Resources;

    private static Component ResolveComponent(Element root, string path, Type type)
    {
        var e = ResolveElement(root, path);
        return e.GetComponent(type) ?? throw new FormatException($"element \"{e.Path}\" has no {type.Name}");
    }

    internal static Template ResolveTemplate(string key)
    {
        LayoutLibrary.Get(key);
        return new Template(key);
    }

    internal static object ResolveResource(Type type, string key)
    {
        object? loaded;
        try
        {
            loaded = ResourceLoaders.GetOrAdd(type, static t =>
                LoadAsObjectMethod.MakeGenericMethod(t).CreateDelegate<Func<ResourceStore, string, object?>>())(Store, key);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or NotSupportedException)
        {
            throw new FormatException($"{type.Name} resource \"{key}\" cannot be read: {ex.Message}");
        }
        return loaded ?? throw new FormatException($"no {type.Name} resource \"{key}\"");
    }

    private static object? LoadAsObject<T>(ResourceStore store, string key) where T : class => store.Load<T>(key);

    private static Array ConvertArray(Type itemType, string text, Element root)
    {
        var items = SplitList(text).Select(item => Convert(itemType, item, root)).ToArray();
        var array = Array.CreateInstance(itemType, items.Length);
        for (var i = 0; i < items.Length; i++) array.SetValue(items[i], i);
        return array;
    }

    private static IList ConvertList(Type listType, Type itemType, string text, Element root)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in SplitList(text)) list.Add(Convert(itemType, item, root));
        return list;
    }

    internal static IEnumerable<string> SplitList(string text) =>
        text.Split(ListSeparator).Select(s => s.Trim()).Where(s => s.Length > 0);

    private static T Parse<T>(string s, string what) where T : ISpanParsable<T> =>
        T.TryParse(s, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"expected {what}");

    private static object ParseEnum(Type type, string s)
    {
        if (s.Length > 0 && Enum.TryParse(type, s, ignoreCase: true, out var v) && Enum.IsDefined(type, v!) && !char.IsDigit(s[0]) && s[0] != '-')
            return v!;
        throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private static Vector3 ParseVector3(string s)
    {
        var p = s.Split(',');
        if (p.Length != 3) throw new FormatException("expected three numbers \"x,y,z\"");
        return new Vector3(LayoutDocument.ParseFloat(p[0]), LayoutDocument.ParseFloat(p[1]), LayoutDocument.ParseFloat(p[2]));
    }

    private static Rect ParseRect(string s)
    {
        var p = s.Split(',');
        if (p.Length != 4) throw new FormatException("expected four numbers \"x,y,width,height\"");
        return new Rect(LayoutDocument.ParseFloat(p[0]), LayoutDocument.ParseFloat(p[1]), LayoutDocument.ParseFloat(p[2]), LayoutDocument.ParseFloat(p[3]));
    }
}
