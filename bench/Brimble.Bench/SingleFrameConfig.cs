using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace Brimble.Bench;

/// <summary>
/// Times frames (or other single calls, such as a round's laying) one by one (one invocation
/// per iteration, many iterations), so that the median and the percentiles are those of single
/// calls rather than of averages over many. No
/// measurement is dropped as an outlier: the slow frames are what the percentiles are for.
/// No collection is forced before a frame: in steady play nothing is collected between frames,
/// and a full collection before each one would start every frame on cold caches.
/// </summary>
public sealed class SingleFrameConfig : ManualConfig
{
    public SingleFrameConfig()
    {
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithWarmupCount(300)
            .WithIterationCount(3000)
            .WithLaunchCount(1)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithGcForce(false));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, P99Column.Instance, StatisticColumn.Max);
    }
}
