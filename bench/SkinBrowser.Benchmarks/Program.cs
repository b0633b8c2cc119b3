/*
 * Offers the arguments to each hand-written run in turn; the first to recognise them does its
 * work, and only unclaimed arguments reach BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace SkinBrowser.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (WindowRuns.TryRun(args) || IdleRuns.TryRun(args) || GridRuns.TryRun(args) || PageTurnRuns.TryRun(args) || VideoRuns.TryRun(args) || HostileRuns.TryRun(args) || AdRuns.TryRun(args) || CatalogueMemoryRuns.TryRun(args))
        {
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
