using System.Collections.Concurrent;
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>A field or property a layout can set on a component: public fields, settable properties, and events.</summary>
public sealed class LayoutMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal LayoutMember(FieldInfo field) { _field = field; }
    internal LayoutMember(PropertyInfo property) { _property = property; }

    public string Name => _field?.Name ?? _property!.Name;
    public Type Type => _field?.FieldType ?? _property!.PropertyType;
    public MemberInfo Info => (MemberInfo?)_field ?? _property!;
    public bool IsOptional => Info.IsDefined(typeof(OptionalAttribute), inherit: true);
    /// <summary>A UiEvent member: the layout adds persistent calls to the event object instead of setting it.</summary>
    public bool IsEvent => IsEventType(Type);
    public bool CanSet => _field is { IsInitOnly: false } || _property?.SetMethod is { IsPublic: true };

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    internal static bool IsEventType(Type t) =>
        t == typeof(UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>));
}

/// <summary>
/// The layout-settable members of component types, cached per type. Names match exactly first, then ignoring
/// case, then by <see cref="LayoutAliasAttribute"/>.
/// </summary>
public static class LayoutMembers
{
    private static readonly ConcurrentDictionary<Type, MemberTable> Tables = new();

    public static LayoutMember? Find(Type type, string name)
    {
        var table = Tables.GetOrAdd(type, Build);
        return table.Exact.GetValueOrDefault(name) ?? table.IgnoringCase.GetValueOrDefault(name);
    }

    /// <summary>Every member a layout can set, for checks of what was bound.</summary>
    public static IReadOnlyCollection<LayoutMember> All(Type type) => Tables.GetOrAdd(type, Build).Exact.Values;

    private static MemberTable Build(Type type)
    {
        var exact = new Dictionary<string, LayoutMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in type.GetFields(flags))
        {
            var m = new LayoutMember(f);
            if (m.CanSet || m.IsEvent) exact.TryAdd(f.Name, m);
        }
        foreach (var p in type.GetProperties(flags))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            var m = new LayoutMember(p);
            if (m.CanSet || (m.IsEvent && p.GetMethod is { IsPublic: true })) exact.TryAdd(p.Name, m);
        }
        var ignoringCase = new Dictionary<string, LayoutMember>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in exact.Values)
        {
            ignoringCase.TryAdd(m.Name, m);
            foreach (var alias in m.Info.GetCustomAttributes<LayoutAliasAttribute>(inherit: true)) ignoringCase.TryAdd(alias.Name, m);
        }
        return new MemberTable(exact, ignoringCase);
    }

    private sealed record MemberTable(Dictionary<string, LayoutMember> Exact, Dictionary<string, LayoutMember> IgnoringCase);
}
