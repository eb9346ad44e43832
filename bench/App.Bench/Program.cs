using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tamblewick.App.Bench;

/// <summary>
/// Runs the app benchmarks: `dotnet run -c Release --project bench/App.Bench -- --filter '*'`
/// (`--filter '*Catalogue*'` for one class). Benchmarks run in this process, so nothing is rebuilt elsewhere.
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
