/*
 * Runs the real run.sh under bash with a fake dotnet placed first on PATH, then checks which
 * dotnet commands the script issued. Run writes the fake command, starts the script and returns
 * the exit code with the recorded calls. The fake command, its log and their temporary folder
 * belong to one test instance, and Dispose removes them.
 */
using System.Diagnostics;

namespace Novaro.App.Tests;

/// <summary>What ./run.sh prepares before it starts the client, seen through a stand-in for the dotnet command that only records its calls.</summary>
public sealed class RunScriptTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(1);
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-run-sh-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder towards the file system root until a folder holds
        // the solution file, so it works at any build output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Novaro.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root (Novaro.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs run.sh with <paramref name="arguments"/>; answers its exit code and the dotnet calls it made, one line each.</summary>
    private (int ExitCode, string[] Calls) Run(params string[] arguments)
    {
        var log = Path.Combine(_folder, "calls.log");
        var stub = Path.Combine(_folder, "bin", "dotnet");
        Directory.CreateDirectory(Path.GetDirectoryName(stub)!);
        // The command appends its arguments as one line and succeeds, so the script carries on as
        // though the build had worked. Nothing is really built or started.
        File.WriteAllText(stub, "#!/bin/sh\necho \"$*\" >> \"$NOVARO_STUB_LOG\"\n");
        // Without the execute permission the shell would not run the file as dotnet.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(stub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Fixes the configuration whatever the caller's environment says; the test expects it back
        // as "-c Debug".
        start.Environment["CONFIGURATION"] = "Debug";
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "run.sh"));
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        start.Environment["PATH"] = Path.GetDirectoryName(stub) + ":" + Environment.GetEnvironmentVariable("PATH");
        start.Environment["NOVARO_STUB_LOG"] = log;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("bash did not start");
        try
        {
            // Both streams are read while the script runs. If they were left until after the exit,
            // a full pipe could block the script and the wait would time out.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(s_limit))
                throw new TimeoutException($"run.sh did not exit within {s_limit.TotalSeconds} s");
            Task.WhenAll(output, errors).WaitAsync(s_limit).GetAwaiter().GetResult();
        }
        finally
        {
            // Reached with the process still alive after a time-out, for instance. The whole tree
            // is killed because the script may have started children of its own.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        // The log is created by the first dotnet call, so a missing file means that there were no
        // calls.
        return (process.ExitCode, File.Exists(log) ? File.ReadAllLines(log) : []);
    }

    [Theory]
    [InlineData("--launcher")]
    [InlineData("--scene", "gallery")]
    public void The_launcher_and_the_other_scenes_start_the_client_without_sample_content_or_dev_server(params string[] arguments)
    {
        var (exitCode, calls) = Run([.. arguments, "--headless", "--frames", "1"]);
        Assert.Equal(0, exitCode);
        // Exactly two calls, the build and then the client, leave no room for a dotnet call that
        // prepares content or starts a server.
        Assert.Equal(2, calls.Length);
        Assert.StartsWith("build ", calls[0], StringComparison.Ordinal);
        Assert.EndsWith("Novaro.App.csproj -c Debug -nologo -v quiet", calls[0], StringComparison.Ordinal);
        Assert.EndsWith("Novaro.App.dll " + string.Join(' ', arguments) + " --headless --frames 1", calls[1], StringComparison.Ordinal);
    }
}
