using System.Diagnostics;
using System.Reflection;

namespace Tamblewick.Bench;

/// <summary>Benchmarks of an unoptimised build measure the wrong program: they refuse to run.</summary>
public static class ReleaseCheck
{
    /// <summary>True when this program and the engine it measures were built optimised; else says why on stderr.</summary>
    public static bool Passes(Assembly benchmarks)
    {
        var unoptimised = new[] { benchmarks, typeof(Tamblewick.Engine.EngineHost).Assembly }
            .Where(a => a.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
            .Select(a => a.GetName().Name)
            .ToList();
        if (unoptimised.Count == 0) return true;
        Console.Error.WriteLine($"refusing to measure a Debug build ({string.Join(", ", unoptimised)}): run with -c Release");
        return false;
    }
}
