using BenchmarkDotNet.Running;
using Novaro.Benchmarks.Infrastructure;

namespace Novaro.Benchmarks;

/// <summary>
/// Runs the benchmarks (see benchmarks/run.sh) and ends with the ratio table, which is also written to
/// BenchmarkDotNet.Artifacts/ratios.md.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, BenchConfig.Create()).ToList();
        if (summaries.Count == 0)
            return;
        var table = RatioTable.Build(summaries);
        var folder = summaries[0].ResultsDirectoryPath;
        var path = Path.Combine(Path.GetDirectoryName(folder) ?? folder, "ratios.md");
        File.WriteAllText(path, table);
        Console.WriteLine();
        Console.WriteLine("Ratios (ours / reference of the same category; error from both 99.9% intervals):");
        Console.WriteLine(table);
        Console.WriteLine("Written to " + path);
    }
}
