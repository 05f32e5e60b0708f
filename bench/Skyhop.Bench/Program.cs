using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Skyhop.Bench.Desktop.BoxFieldScene).Assembly).Run(args);
