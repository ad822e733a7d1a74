using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;

namespace Glitchline.Bench;

/// <summary>Shows parameters such as scene paths whole instead of cutting them to 20 characters.</summary>
public class WideParameters : ManualConfig
{
    public WideParameters() => SummaryStyle = SummaryStyle.Default.WithMaxParameterColumnWidth(40);
}
