using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/Hopjack.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
