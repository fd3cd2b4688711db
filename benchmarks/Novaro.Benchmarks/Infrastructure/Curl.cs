using System.Diagnostics;

namespace Novaro.Benchmarks.Infrastructure;

/// <summary>The reference side of the download benchmarks: curl run with the given arguments, to its end.</summary>
internal static class Curl
{
    /// <summary>Runs curl and answers <paramref name="result"/> when it exits cleanly; any other exit fails the benchmark.</summary>
    public static int Run(IReadOnlyList<string> args, int result)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var curl = Process.Start(start)!;
        curl.WaitForExit();
        return curl.ExitCode == 0 ? result : throw new InvalidOperationException($"curl failed with {curl.ExitCode}");
    }
}
