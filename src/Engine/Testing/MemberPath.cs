using System.Globalization;
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>
/// Reads a public member of a live component by a dotted path ("AvatarEditor.AvatarStructure.PowerType": the
/// first live component of that type name, then public fields or properties one after another) and compares it
/// with a text as a script writes it.
/// </summary>
public static class MemberPath
{
    /// <summary>The value at the path; false with the reason when the component or a member does not exist.</summary>
    public static bool TryRead(IEnumerable<Component> live, string path, out object? value, out string why)
    {
        value = null;
        var parts = path.Split('.');
        if (parts.Length < 2)
        {
            why = $"'{path}' is not Type.Member";
            return false;
        }
        var component = live.FirstOrDefault(c => c.IsAlive && c.GetType().Name == parts[0]);
        if (component is null)
        {
            why = $"no live {parts[0]}";
            return false;
        }
        object? at = component;
        for (var i = 1; i < parts.Length; i++)
        {
            if (at is null)
            {
                why = $"{string.Join('.', parts[..i])} is null";
                return false;
            }
            if (!TryMember(at, parts[i], out at))
            {
                why = $"{string.Join('.', parts[..i])} has no public member {parts[i]}";
                return false;
            }
        }
        value = at;
        why = "";
        return true;
    }

    /// <summary>Texts exactly, numbers by value, booleans and enum names ignoring case, "null" for none.</summary>
    public static bool Matches(object? value, string expected) => value switch
    {
        null => expected == "null",
        string s => s == expected,
        bool b => bool.TryParse(expected, out var e) && e == b,
        Enum en => string.Equals(en.ToString(), expected, StringComparison.OrdinalIgnoreCase),
        IConvertible n when IsNumber(n) => double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                                           && Math.Abs(n.ToDouble(CultureInfo.InvariantCulture) - d) <= 1e-5 * Math.Max(1, Math.Abs(d)),
        _ => Describe(value) == expected,
    };

    /// <summary>The value as a script would write it.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    internal static bool TryMember(object obj, string name, out object? value)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var type = obj.GetType();
        if (type.GetField(name, flags) is { } f)
        {
            value = f.GetValue(obj);
            return true;
        }
        if (type.GetProperty(name, flags) is { } p && p.GetIndexParameters().Length == 0)
        {
            value = p.GetValue(obj);
            return true;
        }
        value = null;
        return false;
    }

    private static bool IsNumber(IConvertible n) => n.GetTypeCode() is >= TypeCode.SByte and <= TypeCode.Decimal;
}
