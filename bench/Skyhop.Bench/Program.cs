/*
 * Hands arguments after a leading "probe" to Probe, all others to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "probe")
{
    Skyhop.Bench.Probe.Run(args.AsSpan(1).ToArray());
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Skyhop.Bench.Desktop.BoxFieldScene).Assembly).Run(args);
