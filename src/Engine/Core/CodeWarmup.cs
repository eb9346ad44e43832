using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tamblewick.Engine;

/// <summary>
/// Compiles the methods of some assemblies on a background thread of low priority, so the first screen that uses
/// them (the editor, opened a while after start) does not wait for the compiler in its first frames. Methods that
/// cannot be compiled ahead (open generics, abstract or external ones) are left to compile when first called.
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
        }
        return compiled;
    }

    /// <summary>Compiles every method of the given types that can be (a screen's component types, just before it shows).</summary>
    public static void CompileTypes(IEnumerable<Type> types)
    {
        foreach (var type in types)
            if (!type.ContainsGenericParameters) CompileType(type);
    }

    private static int CompileType(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).Count(TryCompile);

    private static bool TryCompile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException or MissingMethodException)
        {
            return false;
        }
    }
}
