/*
 * Runs the dev server from the command line until a signal ends it. Arguments are parsed first
 * into the options and a list of faults, and a refused argument ends the run with exit code 2
 * before anything starts. The server then starts, the signal handlers are registered, the faults
 * are set on the running server and the banner prints its addresses and public keys. The main flow
 * waits on one task that a signal handler completes, then returns 0, which disposes the handlers
 * and the server.
 */
using System.Runtime.InteropServices;
using Novaro.DevServer;

// dotnet run --project tools/DevServer -- [--port N] [--content DIR] [--keys DIR] [--content-path /main] [--log] [--fault ROUTE=KIND]...
const string Usage = "usage: Novaro.DevServer [--port N] [--content DIR] [--keys DIR] [--content-path /main] [--settings-out FILE] [--log] " +
    "[--fault ROUTE=KIND[:N][*TIMES]]...";
var options = new DevServerOptions { LogRequests = false };
var faults = new List<(string Route, Fault Fault)>();
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value it returns, so the loop does not read that value as an option. At the
    // end of the list it returns null and leaves i alone, the case's guard fails and default
    // refuses the option.
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    string? value;
    switch (args[i])
    {
        // NumberStyles.None takes digits only, so signs and spaces are refused. 0 and 65535 pass,
        // 65536 does not.
        case "--port" when Value() is { } port && int.TryParse(port, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) && number <= 65535:
            options.Port = number;
            break;
        case "--content" when (value = Value()) is not null:
            options.ContentFolder = Path.GetFullPath(value);
            break;
        case "--keys" when (value = Value()) is not null:
            options.KeysFolder = value;
            break;
        case "--content-path" when (value = Value()) is not null:
            options.ContentPath = value;
            break;
        case "--settings-out" when (value = Value()) is not null:
            options.SettingsOverridePath = value;
            break;
        case "--log":
            options.LogRequests = true;
            break;
        case "--fault" when (value = Value()) is not null:
            try
            {
                faults.Add(FaultSwitch.ParseSwitch(value));
            }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine("refused: --fault " + value + ": " + ex.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
            break;
        default:
            // A failed guard has already moved i onto the value, so the slice shows both: for
            // "--port 70000" at indexes 0 and 1, i is 1 and 0..2 prints the pair.
            Console.Error.WriteLine("refused: " + string.Join(" ", args[Math.Max(0, i - 1)..(i + 1)]));
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

DevServer server;
try
{
    server = await DevServer.StartAsync(options);
}
catch (Exception ex) when (ex is ArgumentException or IOException or InvalidDataException)
{
    Console.Error.WriteLine("the dev server cannot start: " + ex.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}
// Disposes the server on every way out from here, including an exception.
await using var running = server;
// SIGINT (Ctrl+C) and SIGTERM both end the run at once. The web host's own handlers only flag its lifetime, which this
// program does not wait on, so without these the server would go on serving. Taken before the banner says it is ready.
var stop = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    // Suppresses the signal's default action, which would end the process before the server is
    // disposed.
    context.Cancel = true;
    // A second signal finds the task already completed and changes nothing.
    stop.TrySetResult(context.Signal);
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
foreach (var (route, fault) in faults)
    server.Faults.Set(route, fault);
Console.WriteLine("Novaro dev server on " + server.BaseUrl);
Console.WriteLine("  portal           " + server.PortalUrl + DevServer.PortalPrefix + "…");
Console.WriteLine("  content          " + server.ContentBaseUrl + "/  <- " + (options.ContentFolder ?? "(no --content folder)"));
Console.WriteLine("  address lookups  " + string.Join(" ", server.GeoUrls));
Console.WriteLine("  connectivity     " + server.ConnectivityUrl);
Console.WriteLine("  portal key       " + server.Keys.PortalPublicBase64 + "  (X25519 public)");
Console.WriteLine("  content key      " + server.Keys.ManifestPublicBase64 + "  (Ed25519 public, contentPublicKey; the content builder signs with " + server.Keys.ManifestKeyPath + ")");
Console.WriteLine("  settings         " + server.SettingsOverridePath);
// Printed from the parsed list, in command-line order.
foreach (var (route, fault) in faults)
    Console.WriteLine("  fault            " + route + " " + FaultSwitch.Describe(fault));
Console.WriteLine("Ctrl+C stops it.");

var signal = await stop.Task;
Console.WriteLine("stopping: " + signal);
return 0;
