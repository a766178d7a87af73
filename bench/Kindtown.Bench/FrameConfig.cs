using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;

namespace Kindtown.Bench;

/// <summary>How a frame is measured by every frame bench: each iteration is one frame, 300 to warm up and 3,000
/// measured, reported as median, 95th percentile and worst in microseconds.</summary>
internal sealed class FrameConfig : ManualConfig
{
    public FrameConfig()
    {
        // Slow frames are the point of the 95th percentile: none is dropped as an outlier.
        AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(300).WithIterationCount(3000)
            .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove).WithId("frame"));
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
        SummaryStyle = SummaryStyle.Default.WithTimeUnit(Perfolizer.Horology.TimeUnit.Microsecond);
    }
}
