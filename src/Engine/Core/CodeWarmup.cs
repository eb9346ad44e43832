using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Tamblewick.Engine;

/// <summary>
/// Compiles the methods of some assemblies on a background thread of low priority, so the first screen that uses
/// them (the editor, opened a while after start) does not wait for the compiler in its first frames: their own
/// methods, and the generic code they call over their own types. Methods that cannot be compiled ahead (open
/// generics, abstract or external ones, code called only from inside other libraries) compile when first called.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
        BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static int _started;
    private static readonly TimeSpan StartDelay = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Starts compiling, once per process (compiled code is kept for the process's life); returns at once.
    /// Assemblies are taken in the order given.
    /// </summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(() =>
        {
            // Start-up (first frame, splash) has the machine first.
            BackgroundThreads.LowerOwnPriority();
            Thread.Sleep(StartDelay);
            Compile(assemblies);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "code warm-up",
        };
        thread.Start();
    }

    /// <summary>Compiles every method that can be; the number compiled.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
                if (!type.ContainsGenericParameters) compiled += CompileType(type);
            compiled += CompileInstantiations(assembly);
        }
        return compiled;
    }

    /// <summary>
    /// Compiles the generic code the assembly calls with the type arguments it names (a stack of rectangles, a set of
    /// layer ids, a query over floats): such code exists once per value type it is used with, so nothing compiled
    /// it before and it would compile in the frame that first runs it. The number compiled.
    /// </summary>
    internal static int CompileInstantiations(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location)) return 0;
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var metadata = pe.GetMetadataReader();
        var compiled = 0;
        // The tables of what the assembly calls: members of other (here: constructed generic) types, and
        // instantiations of generic methods.
        foreach (var table in new[] { TableIndex.MemberRef, TableIndex.MethodSpec })
            for (var row = 1; row <= metadata.GetTableRowCount(table); row++)
                if (TryResolveMethod(assembly.ManifestModule, MetadataTokens.GetToken(MetadataTokens.EntityHandle(table, row))) is { } method &&
                    (method.DeclaringType is { IsConstructedGenericType: true } || method.IsGenericMethod) && TryCompileInstantiation(method))
                    compiled++;
        return compiled;
    }

    /// <summary>The method a metadata token names; none for a field, or a member of a generic type's own parameters.</summary>
    private static MethodBase? TryResolveMethod(Module module, int token)
    {
        try
        {
            return module.ResolveMethod(token);
        }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
        {
            return null;
        }
    }

    private static bool TryCompileInstantiation(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is not { } type) return false;
        var arguments = type.GetGenericArguments().Concat(method.IsGenericMethod ? method.GetGenericArguments() : []);
        return TryCompile(method, arguments.Select(t => t.TypeHandle).ToArray());
    }

    /// <summary>Compiles every method of the given types that can be (a screen's component types, just before it shows).</summary>
    public static void CompileTypes(IEnumerable<Type> types)
    {
        foreach (var type in types)
            if (!type.ContainsGenericParameters) CompileType(type);
    }

    private static int CompileType(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).Count(TryCompile);

    private static bool TryCompile(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null && TryCompile(method, null);

    private static bool TryCompile(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            // Without an entry point asked for first, a method that only implements an interface (a layout's
            // ApplyLayout, a mask's BeginScope) is left uncompiled.
            method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException or MissingMethodException)
        {
            return false;
        }
    }
}
