using System.Diagnostics;
using System.Net;
using Novaro.Tests;

namespace Novaro.DevServer.Tests;

/// <summary>The dev server run as people run it: a child process of its own, always killed (with its tree) at the end.</summary>
public sealed class ProgramTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-devserver-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public async Task A_stop_signal_ends_the_server_at_once_with_exit_0(string signal, string name)
    {
        using var run = Start("--fault", "/connectivity=status:503");
        using var limit = new CancellationTokenSource(s_limit);
        try
        {
            var baseUrl = await run.WaitForBanner(limit.Token);
            using (var http = new HttpClient { Timeout = s_limit })
                Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(baseUrl + "/connectivity", limit.Token)).StatusCode);

            ChildProcesses.Signal(run.Process.Id, signal, s_limit);
            await run.Process.WaitForExitAsync(limit.Token);

            Assert.Equal(0, run.Process.ExitCode);
            Assert.Contains("stopping: " + name, await run.Process.StandardOutput.ReadToEndAsync(limit.Token), StringComparison.Ordinal);
        }
        finally
        {
            run.Kill();
        }
    }

    [Theory]
    [InlineData("cdn=stall", "does not begin with")]
    [InlineData("/cdn=sometimes", "no fault kind")]
    public async Task A_bad_fault_is_refused_with_exit_2_and_the_usage(string fault, string reason)
    {
        using var run = Start("--fault", fault);
        using var limit = new CancellationTokenSource(s_limit);
        try
        {
            await run.Process.WaitForExitAsync(limit.Token);
            var errors = await run.Process.StandardError.ReadToEndAsync(limit.Token);

            Assert.Equal(2, run.Process.ExitCode);
            Assert.Contains(reason, errors, StringComparison.Ordinal);
            Assert.Contains("[--fault ROUTE=KIND[:N][*TIMES]]", errors, StringComparison.Ordinal);
        }
        finally
        {
            run.Kill();
        }
    }

    private Run Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(ChildProcesses.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "Novaro.DevServer.dll"),
            "--keys", Path.Combine(_folder, "keys"), "--settings-out", Path.Combine(_folder, "settings.json"), .. arguments])
            start.ArgumentList.Add(argument);
        return new Run(Process.Start(start) ?? throw new InvalidOperationException("the dev server did not start"));
    }

    private sealed class Run(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        /// <summary>Reads the start banner up to its last line; answers the server's base address.</summary>
        public async Task<string> WaitForBanner(CancellationToken limit)
        {
            string? baseUrl = null;
            while (await Process.StandardOutput.ReadLineAsync(limit) is { } line)
            {
                if (line.StartsWith("Novaro dev server on ", StringComparison.Ordinal))
                    baseUrl = line["Novaro dev server on ".Length..];
                if (line.StartsWith("Ctrl+C", StringComparison.Ordinal))
                    return baseUrl ?? throw new InvalidOperationException("the banner names no address");
            }
            throw new InvalidOperationException("the dev server ended before it was ready: " + await Process.StandardError.ReadToEndAsync(limit));
        }

        public void Kill()
        {
            try
            {
                if (!Process.HasExited)
                    Process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
        }

        public void Dispose()
        {
            Kill();
            Process.Dispose();
        }
    }
}
