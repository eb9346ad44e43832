using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/App.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Tamblewick.App.Bench.AvatarRenderBench).Assembly).Run(args);
