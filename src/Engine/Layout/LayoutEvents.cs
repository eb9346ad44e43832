/*
 * Turns the text of an event attribute into persistent calls on a UiEvent or UiEvent<T>. Bind
 * splits the text, and Resolve finds each call's component and method by reflection at once, so a
 * wrong name throws a FormatException while binding and not when the event fires. AddCall then
 * registers a closure that checks the target is alive on each firing. Typed events go through a
 * delegate built by reflection and cached per argument type, because T is known only at run time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tamblewick.Engine;

/// <summary>
/// Binds event attributes: each call is "path:Component.Method" or "path:Method" (the first component on that
/// element with such a method), optionally with one constant argument "path:Component.Method(value)" converted
/// like any attribute value; calls are separated by ';'. A call to a destroyed component does nothing.
/// For an event with an argument, a method taking that argument gets it; a method without parameters ignores it.
/// </summary>
public static class LayoutEvents
{
    /// <summary>
    /// The flags must match BindTyped's private static declaration, or the lookup yields null.
    /// </summary>
    private static readonly MethodInfo BindTypedMethod =
        typeof(LayoutEvents).GetMethod(nameof(BindTyped), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Keyed by the event's argument type. A binder captures no event or target, so one serves all
    /// events of that type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Action<object, Component, MethodInfo, object?[]?>> TypedBinders = new();

    public static void Bind(object uiEvent, string text, Element root)
    {
        foreach (var call in LayoutValues.SplitList(text))
        {
            var (target, method, constant) = Resolve(call, root, EventArgument(uiEvent.GetType()));
            AddCall(uiEvent, target, method, constant);
        }
    }

    /// <summary>Adds one resolved persistent call: a call to a destroyed target does nothing.</summary>
    internal static void AddCall(object uiEvent, Component target, MethodInfo method, object?[]? constant)
    {
        if (uiEvent is UiEvent plain)
        {
            plain.AddPersistentCall(() => { if (target.IsAlive) Call(target, method, constant); });
            return;
        }
        var binder = TypedBinders.GetOrAdd(EventArgument(uiEvent.GetType())!, static argType =>
            BindTypedMethod.MakeGenericMethod(argType).CreateDelegate<Action<object, Component, MethodInfo, object?[]?>>());
        binder(uiEvent, target, method, constant);
    }

    private static void BindTyped<T>(object uiEvent, Component target, MethodInfo method, object?[]? constant)
    {
        // Decided once, at binding: a constant in the layout wins over the event's value. On a
        // UiEvent<float>, Set(float) gets the value, Set(3) gets the constant, and a method
        // without parameters gets null, which Call turns into an empty argument list.
        var passesValue = constant is null && method.GetParameters().Length == 1;
        ((UiEvent<T>)uiEvent).AddPersistentCall(value =>
        {
            if (target.IsAlive) Call(target, method, passesValue ? [value] : constant);
        });
    }

    /// <summary>
    /// DoNotWrapExceptions lets a handler's own exception reach whoever raised the event, without a
    /// TargetInvocationException around it.
    /// </summary>
    private static void Call(Component target, MethodInfo method, object?[]? args) =>
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args ?? [], null);

    internal static Type? EventArgument(Type eventType) =>
        eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;

    private static (Component Target, MethodInfo Method, object?[]? Constant) Resolve(string call, Element root, Type? argType)
    {
        var colon = call.IndexOf(':');
        if (colon < 0) throw new FormatException($"\"{call}\" is no call: expected \"path:Component.Method\"");
        var element = LayoutValues.ResolveElement(root, call[..colon]);
        var target = call[(colon + 1)..].Trim();
        string? argText = null;
        // The argument is cut off before the dot is looked for, so its own dots do not count:
        // "Fader.Set(0.5)" gives argument "0.5", then component "Fader" and method "Set". Empty
        // parentheses still count as an argument, the empty text.
        var open = target.IndexOf('(');
        if (open >= 0)
        {
            if (!target.EndsWith(')')) throw new FormatException($"\"{call}\": the argument must end with ')'");
            argText = target[(open + 1)..^1];
            target = target[..open].Trim();
        }
        var dot = target.LastIndexOf('.');
        var componentName = dot >= 0 ? target[..dot] : null;
        var methodName = dot >= 0 ? target[(dot + 1)..] : target;
        foreach (var c in element.Components)
        {
            // A component that fits the name but lacks a fitting method is passed over, and the
            // search goes on.
            if (componentName is not null && !IsNamed(c.GetType(), componentName)) continue;
            var method = FindMethod(c.GetType(), methodName, argText is not null, argType);
            if (method is null) continue;
            object?[]? constant = null;
            if (argText is not null) constant = [LayoutValues.Convert(method.GetParameters()[0].ParameterType, argText, root)];
            return (c, method, constant);
        }
        var where = componentName is null ? $"any component of \"{element.Path}\"" : $"{componentName} on \"{element.Path}\"";
        var shape = argText is not null ? "one parameter" : argType is null ? "no parameters" : $"no parameters or one {argType.Name}";
        throw new FormatException($"no method {methodName} with {shape} on {where}");
    }

    /// <summary>
    /// Base type names match too, so a layout can name a component by its base class.
    /// </summary>
    internal static bool IsNamed(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    /// <summary>An instance method (of any visibility, declared anywhere up the chain) with a fitting signature.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, bool hasConstant, Type? argType)
    {
        // DeclaredOnly with a walk up the base types finds private methods of base classes, which
        // reflection on the derived type leaves out.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? fallback = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // The parameter's type is not compared here; Resolve converts the text to it
                // afterwards.
                if (hasConstant) { if (ps.Length == 1) return m; continue; }
                if (argType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType)) return m;
                // Only a fallback: a base class's Show(float) beats a derived Show() for a float
                // event. Without such a match, the most derived parameterless method is used.
                if (ps.Length == 0) fallback ??= m;
            }
        }
        return fallback;
    }
}
