/*
 * Adds a 99th-percentile column to a BenchmarkDotNet summary table, reading each case's already
 * computed result statistics when the table is printed, so it holds no state and one shared
 * instance serves every benchmark.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brimble.Bench;

/// <summary>The 99th percentile of the measured iterations: with one invocation per iteration, of single calls.</summary>
public sealed class P99Column : IColumn
{
    public static readonly P99Column Instance = new();

    public string Id => nameof(P99Column);
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "99th percentile of all measurements";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A case without a report or without statistics gets "NA" instead of failing the whole
        // table.
        if (statistics is null) return "NA";
        double nanoseconds = statistics.Percentiles.Percentile(99);
        // The statistics are in nanoseconds, so 12,345 ns is shown as "12.3 us", whatever unit the
        // summary's style asks for.
        return $"{nanoseconds / 1000.0:0.0} us";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
