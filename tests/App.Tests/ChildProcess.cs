using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Novaro.App.Tests;

/// <summary>
/// Runs a program as a child process with every wait bounded: the whole run, including the output still to read
/// after the program exits, has one time limit. On every way out that leaves the child running (the limit passed,
/// an exception) the child is killed with its whole process tree before the call returns or throws.
/// </summary>
/// <remarks>
/// The child starts with SIGINT at its default disposition (or ignored, when asked), whatever this process
/// inherited: a job started in the background by a non-interactive shell ignores SIGINT, and so would the child.
/// A window run gets a virtual X server of its own, on a display the server picks itself, stopped with the run.
/// </remarks>
internal static class ChildProcess
{
    /// <summary>The last guard of every run; runs are bound by frames or by the lines they log, not by this.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromMinutes(5);

    /// <summary>Time left to a child to die after it is killed, and to its output to close.</summary>
    private static readonly TimeSpan s_reapLimit = TimeSpan.FromSeconds(30);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>How a run goes; <see cref="Program"/> and <see cref="Arguments"/> name what runs.</summary>
    public sealed record Options
    {
        public required string Program { get; init; }

        public IEnumerable<string> Arguments { get; init; } = [];

        public string? WorkingDirectory { get; init; }

        /// <summary>Variables to set (a null value removes the variable).</summary>
        public IReadOnlyDictionary<string, string?>? Environment { get; init; }

        /// <summary>Run with a virtual X server of its own as the display.</summary>
        public bool UnderXvfb { get; init; }

        /// <summary>Start the child with SIGINT ignored instead of at its default disposition.</summary>
        public bool IgnoreInterrupt { get; init; }

        /// <summary>When a line of standard output first passes this, the child is sent <see cref="Signals"/>, one after the other.</summary>
        public Func<string, bool>? SignalWhen { get; init; }

        /// <summary>The signals <see cref="SignalWhen"/> sends ("TERM", "INT"), in order.</summary>
        public IReadOnlyList<string> Signals { get; init; } = ["TERM"];

        /// <summary>Bytes written to the child's standard input, which is then closed (at once when null).</summary>
        public byte[]? Input { get; init; }

        public TimeSpan Limit { get; init; } = DefaultLimit;
    }

    /// <exception cref="TimeoutException">The run passed its limit; the child was killed and the message holds its output so far.</exception>
    public static Result Run(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = Stopwatch.StartNew();
        TimeSpan Left() => options.Limit - clock.Elapsed is { } left && left > TimeSpan.Zero ? left : TimeSpan.Zero;

        using var display = options.UnderXvfb ? VirtualDisplay.Start(Left()) : null;
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = options.WorkingDirectory ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(options.IgnoreInterrupt ? "--ignore-signal=INT" : "--default-signal=INT");
        start.ArgumentList.Add(options.Program);
        foreach (var arg in options.Arguments)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in options.Environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display.Name;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{options.Program} did not start");
        var output = new Lines();
        var errors = new Lines();
        try
        {
            var writing = Feed(process.StandardInput, options.Input);
            var signalled = false;
            var reading = Task.WhenAll(writing,
                Pump(process.StandardOutput, output, line =>
                {
                    if (signalled || options.SignalWhen is not { } when || !when(line))
                        return;
                    signalled = true;
                    foreach (var signal in options.Signals)
                        Signal(process.Id, signal);
                }),
                Pump(process.StandardError, errors, null));
            if (!process.WaitForExit(Left()))
                throw new TimeoutException($"{Describe(options)} did not exit within {options.Limit.TotalSeconds} s; killed\n{output}\n{errors}");
            // Something the child started may hold the pipes open; their reading is bound too.
            if (!reading.Wait(Left() + s_reapLimit))
                throw new TimeoutException($"the output of {Describe(options)} did not close after it exited\n{output}\n{errors}");
            reading.GetAwaiter().GetResult();
            return new Result(process.ExitCode, output.ToString(), errors.ToString());
        }
        finally
        {
            Reap(process);
        }
    }

    private static string Describe(Options options) => Path.GetFileName(options.Arguments.FirstOrDefault(a => a.EndsWith(".dll", StringComparison.Ordinal)) ?? options.Program);

    /// <summary>Kills what is left of the child's process tree and waits, bounded, for it to go.</summary>
    private static void Reap(Process process)
    {
        try
        {
            if (process.HasExited)
                return;
            process.Kill(entireProcessTree: true);
            process.WaitForExit(s_reapLimit);
        }
        catch (InvalidOperationException)
        {
            // It ended between the look and the kill.
        }
    }

    private static async Task Feed(StreamWriter input, byte[]? bytes)
    {
        try
        {
            if (bytes is not null)
                await input.BaseStream.WriteAsync(bytes).ConfigureAwait(false);
        }
        catch (IOException)
        {
            // The child closed its input early; what it wrote says why.
        }
        finally
        {
            input.Close();
        }
    }

    private static async Task Pump(StreamReader reader, Lines lines, Action<string>? onLine)
    {
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            lines.Add(line);
            onLine?.Invoke(line);
        }
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "INT") to <paramref name="processId"/>.</summary>
    public static void Signal(int processId, string signal)
    {
        var kill = new ProcessStartInfo("kill") { UseShellExecute = false };
        kill.ArgumentList.Add("-" + signal);
        kill.ArgumentList.Add(processId.ToString(CultureInfo.InvariantCulture));
        using var sender = Process.Start(kill) ?? throw new InvalidOperationException("kill did not start");
        if (!sender.WaitForExit(s_reapLimit))
        {
            Reap(sender);
            throw new TimeoutException($"kill -{signal} {processId} did not finish");
        }
        if (sender.ExitCode != 0)
            throw new InvalidOperationException($"kill -{signal} {processId} failed");
    }

    /// <summary>Lines collected by one reader and read by another thread.</summary>
    private sealed class Lines
    {
        private readonly StringBuilder _text = new();

        public void Add(string line)
        {
            lock (_text)
                _text.Append(line).Append('\n');
        }

        public override string ToString()
        {
            lock (_text)
                return _text.ToString();
        }
    }

    /// <summary>A virtual X server of one run: it picks a free display itself (no race between runs started at once).</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start(TimeSpan limit)
        {
            var start = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The server writes the display it took to standard output once it accepts connections.
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(arg);
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            try
            {
                var errors = server.StandardError.ReadToEndAsync();
                var line = server.StandardOutput.ReadLineAsync();
                if (!line.Wait(limit) || line.Result is not { Length: > 0 } number)
                {
                    var why = server.HasExited ? $"it exited with {server.ExitCode}" : $"it named no display within {limit.TotalSeconds:0} s";
                    Reap(server);
                    throw new InvalidOperationException($"Xvfb did not start: {why}\n{(errors.Wait(s_reapLimit) ? errors.Result : "")}");
                }
                return new VirtualDisplay(server, ":" + number.Trim());
            }
            catch
            {
                Reap(server);
                server.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            Reap(_server);
            _server.Dispose();
        }
    }
}
