namespace Tamblewick.App.Bench;

/// <summary>The app benchmarks: `dotnet run -c Release --project bench/App.Bench -- --filter '*'` (`'*Catalogue*'` for one class).</summary>
public static class Program
{
    public static int Main(string[] args) => Tamblewick.Bench.BenchRunner.Run(args, typeof(Program).Assembly);
}
