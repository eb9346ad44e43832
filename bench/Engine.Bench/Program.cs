namespace Tamblewick.Engine.Bench;

/// <summary>The engine benchmarks: `dotnet run -c Release --project bench/Engine.Bench -- --filter '*'` (`'*Software*'` for one class).</summary>
public static class Program
{
    public static int Main(string[] args) => Tamblewick.Bench.BenchRunner.Run(args, typeof(Program).Assembly);
}
