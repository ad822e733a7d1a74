using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Glitchline.Bench;

/// <summary>A summary column computed per benchmark case: a count, a cost per unit, or a percentile of recorded frame times.</summary>
public sealed class CaseColumn(string name, UnitType unit, string legend, Func<Summary, BenchmarkCase, SummaryStyle, string> value) : IColumn
{
    /// <summary>A number that describes a case, such as the frames of a level's playthrough.</summary>
    public static CaseColumn Count(string name, Func<BenchmarkCase, double> count) =>
        new(name, UnitType.Dimensionless, name, (_, c, style) => count(c).ToString("N0", style.CultureInfo));

    /// <summary>The mean time (or, with <paramref name="bytes"/>, the allocated bytes) of one operation over the units it covers, so that sizes compare.</summary>
    public static CaseColumn PerUnit(string name, bool bytes, Func<BenchmarkCase, double> units) =>
        new(name, bytes ? UnitType.Size : UnitType.Time, bytes ? "Bytes allocated per unit" : "Mean time per unit", (summary, c, style) =>
        {
            var report = summary[c];
            var count = units(c);
            if (report?.ResultStatistics is null || count <= 0)
                return "NA";
            if (!bytes)
                return Time(report.ResultStatistics.Mean / count, style);
            var allocated = report.GcStats.GetBytesAllocatedPerOperation(c);
            return allocated is null ? "NA" : (allocated.Value / count).ToString("N1", style.CultureInfo) + " B";
        });

    /// <summary>A figure of a level's recorded frames (see <see cref="LevelBenchmarks"/>): a time in microseconds, or with <paramref name="bytes"/> a size.</summary>
    public static CaseColumn Frames(string name, string legend, bool bytes, Func<FrameTimes, double> figure) =>
        new(name, bytes ? UnitType.Size : UnitType.Time, legend, (_, c, style) =>
        {
            var frames = LevelBenchmarks.Recorded(c);
            var value = frames is null ? double.NaN : figure(frames);
            if (double.IsNaN(value))
                return "NA";
            return bytes ? value.ToString("N1", style.CultureInfo) + " B" : Time(value * 1e3, style);
        });

    public string Id => "Case." + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => unit;
    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => value(summary, benchmarkCase, style);

    // Nanoseconds in the unit that suits their size, as BenchmarkDotNet's own time columns read.
    private static string Time(double nanoseconds, SummaryStyle style)
    {
        var (amount, suffix) = Math.Abs(nanoseconds) switch
        {
            < 1e3 => (nanoseconds, "ns"),
            < 1e6 => (nanoseconds / 1e3, "μs"),
            < 1e9 => (nanoseconds / 1e6, "ms"),
            _ => (nanoseconds / 1e9, "s"),
        };
        return amount.ToString("N2", style.CultureInfo) + " " + suffix;
    }
}
