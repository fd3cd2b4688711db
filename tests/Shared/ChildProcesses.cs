using System.Diagnostics;

namespace Novaro.Tests;

/// <summary>What tests that run a built program as a child process share: the runtime host and stop signals.</summary>
internal static class ChildProcesses
{
    /// <summary>The dotnet host running these tests, so a child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
            return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "INT") to <paramref name="processId"/>, waiting at most <paramref name="limit"/>.</summary>
    /// <exception cref="InvalidOperationException">The signal could not be sent.</exception>
    public static void Signal(int processId, string signal, TimeSpan limit)
    {
        var kill = new ProcessStartInfo("kill") { UseShellExecute = false };
        kill.ArgumentList.Add("-" + signal);
        kill.ArgumentList.Add(processId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var sender = Process.Start(kill) ?? throw new InvalidOperationException("kill did not start");
        if (!sender.WaitForExit(limit))
        {
            sender.Kill();
            throw new InvalidOperationException($"kill -{signal} {processId} did not end");
        }
        if (sender.ExitCode != 0)
            throw new InvalidOperationException($"kill -{signal} {processId} failed");
    }
}
