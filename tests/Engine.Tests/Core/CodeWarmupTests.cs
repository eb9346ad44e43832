using System.Runtime.CompilerServices;

namespace Tamblewick.Engine.Tests.Core;

/// <summary>Code the warm-up compiled is not compiled again when it first runs (in a frame, where it would cost).</summary>
public sealed class CodeWarmupTests
{
    public interface IScoped
    {
        int Begin();
    }

    /// <summary>A method that only implements an interface, as a mask's or a layout's hooks do.</summary>
    public sealed class ScopeOnly : IScoped
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Begin() => 42;
    }

    public readonly record struct Spot(float X, float Y);

    [Fact]
    public void An_interface_implementation_is_compiled()
    {
        CodeWarmup.CompileTypes([typeof(ScopeOnly)]);
        IScoped scope = new ScopeOnly();

        Assert.Equal(0, CompiledWhile(() => scope.Begin()));
    }

    [Fact]
    public void Generic_code_over_a_value_type_of_the_assembly_is_compiled()
    {
        CodeWarmup.CompileTypes([typeof(Spot)]);
        CodeWarmup.CompileInstantiations(typeof(CodeWarmupTests).Assembly);

        Assert.Equal(0, CompiledWhile(() => new Spot?(new Spot(1, 2)).GetValueOrDefault().X));
    }

    /// <summary>Methods the JIT compiled on this thread while the call ran (the call's own lambda compiled first).</summary>
    private static long CompiledWhile(Func<object> call)
    {
        call.Method.MethodHandle.GetFunctionPointer();
        RuntimeHelpers.PrepareMethod(call.Method.MethodHandle);
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        GC.KeepAlive(call());
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }
}
