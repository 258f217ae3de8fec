using BenchmarkDotNet.Running;

// Run by hand: dotnet run -c Release --project bench -- --filter '*Name*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
