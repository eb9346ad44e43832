using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tamblewick.Engine.Bench;

/// <summary>
/// Runs the engine benchmarks: `dotnet run -c Release --project bench/Engine.Bench -- --filter '*'`
/// (`--filter '*Software*'` for one class). Benchmarks run in this process, so nothing is rebuilt elsewhere.
/// Every public class with [Benchmark] methods in this assembly is picked up.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
