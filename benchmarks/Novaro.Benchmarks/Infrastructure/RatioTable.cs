using System.Globalization;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Reports;

namespace Novaro.Benchmarks.Infrastructure;

/// <summary>
/// The figure every closing note quotes: one row per measured benchmark, its mean divided by the mean of
/// the baseline of its own category (same class, same parameters), with the error of that ratio.
/// </summary>
/// <remarks>
/// The error is the ratio times the root of the summed squares of both means' relative errors, each the
/// half-width of its 99.9% confidence interval (the "Error" column of the summaries).
/// </remarks>
public static class RatioTable
{
    public static string Build(IEnumerable<Summary> summaries)
    {
        var rows = new List<string[]>();
        foreach (var summary in summaries)
        {
            var reports = summary.Reports.Where(r => r.ResultStatistics is not null).ToList();
            foreach (var group in reports.GroupBy(GroupKey))
            {
                var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
                foreach (var report in group)
                {
                    if (ReferenceEquals(report, baseline))
                        continue;
                    rows.Add(Row(report, baseline));
                }
            }
        }
        return Format(["category", "benchmark", "ours", "reference", "ratio", "allocated", "goal"], rows);
    }

    private static string GroupKey(BenchmarkReport report)
    {
        var c = report.BenchmarkCase;
        return c.Descriptor.Type.FullName + "|" + string.Join(",", c.Descriptor.Categories) + "|" + c.Parameters.DisplayInfo;
    }

    private static string[] Row(BenchmarkReport ours, BenchmarkReport? reference)
    {
        var c = ours.BenchmarkCase;
        var category = c.Descriptor.Categories.Length > 0 ? string.Join(",", c.Descriptor.Categories) : c.Descriptor.Type.Name;
        var name = c.Descriptor.Type.Name + "." + c.Descriptor.WorkloadMethod.Name
            + (c.HasParameters ? " " + c.Parameters.DisplayInfo : "");
        var o = ours.ResultStatistics!;
        var allocated = ours.GcStats.GetBytesAllocatedPerOperation(c);
        var goal = c.Descriptor.WorkloadMethod.GetCustomAttribute<GoalAttribute>();
        if (reference is null)
            return [category, name, Time(o.Mean, o.ConfidenceInterval.Margin), "(no baseline)", "", Bytes(allocated), goal is null ? "" : "?"];
        var r = reference.ResultStatistics!;
        var ratio = o.Mean / r.Mean;
        var error = ratio * Math.Sqrt(Square(o.ConfidenceInterval.Margin / o.Mean) + Square(r.ConfidenceInterval.Margin / r.Mean));
        return
        [
            category,
            name,
            Time(o.Mean, o.ConfidenceInterval.Margin),
            reference.BenchmarkCase.Descriptor.WorkloadMethod.Name + " " + Time(r.Mean, r.ConfidenceInterval.Margin),
            string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00} ± {error:0.00}"),
            Bytes(allocated),
            Verdict(goal, ratio, error, allocated),
        ];
    }

    /// <summary>"met", "within error" when the goal lies inside the ratio's error, else "MISSED".</summary>
    private static string Verdict(GoalAttribute? goal, double ratio, double error, long? allocated)
    {
        if (goal is null)
            return "";
        var text = string.Create(CultureInfo.InvariantCulture, $"≤ {goal.MaxRatio:0.0#}×") + (goal.NoAllocation ? ", 0 B" : "");
        if (goal.NoAllocation && allocated != 0)
            return text + ": MISSED";
        return text + (ratio <= goal.MaxRatio ? ": met" : ratio - error <= goal.MaxRatio ? ": within error" : ": MISSED");
    }

    private static double Square(double x) => x * x;

    private static string Bytes(long? bytes) => bytes is null ? "?" : bytes.Value.ToString(CultureInfo.InvariantCulture) + " B";

    /// <summary>A time in the unit that suits it, with its error.</summary>
    private static string Time(double ns, double margin)
    {
        var (scale, unit) = ns switch
        {
            >= 1e6 => (1e6, "ms"),
            >= 1e3 => (1e3, "µs"),
            _ => (1.0, "ns"),
        };
        return string.Create(CultureInfo.InvariantCulture, $"{ns / scale:0.00} ± {margin / scale:0.00} {unit}");
    }

    private static string Format(string[] header, List<string[]> rows)
    {
        var widths = header.Select((h, i) => rows.Select(r => r[i].Length).Prepend(h.Length).Max()).ToArray();
        var sb = new StringBuilder();
        void Line(string[] cells) =>
            sb.Append("| ").Append(string.Join(" | ", cells.Select((cell, i) => cell.PadRight(widths[i])))).Append(" |\n");
        Line(header);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var row in rows)
            Line(row);
        return sb.ToString();
    }
}
