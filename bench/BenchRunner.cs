using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tamblewick.Bench;

/// <summary>
/// Runs every [Benchmark] class of a benchmark assembly in this process (so nothing is rebuilt elsewhere),
/// with BenchmarkDotNet's usual switches: `-- --filter '*'`, `-- --filter '*Frame*'`.
/// </summary>
public static class BenchRunner
{
    public static void Run(string[] args, Assembly benchmarks)
    {
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkSwitcher.FromAssembly(benchmarks).Run(args, config);
    }
}
