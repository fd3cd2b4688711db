using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Exporters.Json;
using Perfolizer.Horology;
using BenchmarkDotNet.Jobs;

namespace Novaro.Benchmarks.Infrastructure;

/// <summary>
/// The one configuration every benchmark runs under. Benchmarks are grouped by category, and each
/// category has its own baseline, so a ratio always compares a pair that does the same work.
/// </summary>
/// <remarks>
/// <para>The trusted job (the default) runs two launches of 15 measured iterations each, which is what
/// figures under 10 ns need before their ratios mean anything. <c>NOVARO_BENCH_JOB=short</c> selects one
/// launch of a few short iterations: for checking a change while working, never for quoted figures.</para>
/// </remarks>
public static class BenchConfig
{
    public const string JobVariable = "NOVARO_BENCH_JOB";

    public static bool IsShort =>
        string.Equals(Environment.GetEnvironmentVariable(JobVariable), "short", StringComparison.OrdinalIgnoreCase);

    public static IConfig Create()
    {
        var job = IsShort
            ? Job.Default.WithId("short").WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(5)
                .WithIterationTime(TimeInterval.FromMilliseconds(100))
            : Job.Default.WithId("trusted").WithLaunchCount(2).WithWarmupCount(6).WithIterationCount(15)
                .WithIterationTime(TimeInterval.FromMilliseconds(250));
        return DefaultConfig.Instance
            .AddJob(job.AsDefault())
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory)
            .AddColumn(CategoriesColumn.Default)
            .AddExporter(JsonExporter.Brief);
    }
}
