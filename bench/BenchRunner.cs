using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tamblewick.Bench;

/// <summary>
/// Runs every [Benchmark] class of a benchmark assembly in this process (so nothing is rebuilt elsewhere),
/// with BenchmarkDotNet's usual switches: `-- --filter '*'`, `-- --filter '*Frame*'`. A Debug build is refused:
/// its figures would describe a program nobody runs.
/// </summary>
public static class BenchRunner
{
    public static int Run(string[] args, Assembly benchmarks)
    {
        if (!ReleaseCheck.Passes(benchmarks)) return 2;
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkSwitcher.FromAssembly(benchmarks).Run(args, config);
        return 0;
    }
}
