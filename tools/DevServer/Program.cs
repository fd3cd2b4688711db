using Novaro.DevServer;

// dotnet run --project tools/DevServer -- [--port N] [--content DIR] [--keys DIR] [--content-path /main] [--log]
var options = new DevServerOptions { LogRequests = false };
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
    switch (args[i])
    {
        case "--port":
            options.Port = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--content":
            options.ContentFolder = Path.GetFullPath(Value());
            break;
        case "--keys":
            options.KeysFolder = Value();
            break;
        case "--content-path":
            options.ContentPath = Value();
            break;
        case "--settings-out":
            options.SettingsOverridePath = Value();
            break;
        case "--log":
            options.LogRequests = true;
            break;
        default:
            Console.Error.WriteLine("usage: Novaro.DevServer [--port N] [--content DIR] [--keys DIR] [--content-path /main] [--settings-out FILE] [--log]");
            return 2;
    }
}

await using var server = await DevServer.StartAsync(options);
Console.WriteLine("Novaro dev server on " + server.BaseUrl);
Console.WriteLine("  portal           " + server.PortalUrl + DevServer.PortalPrefix + "…");
Console.WriteLine("  content          " + server.ContentBaseUrl + "/  <- " + (options.ContentFolder ?? "(no --content folder)"));
Console.WriteLine("  address lookups  " + string.Join(" ", server.GeoUrls));
Console.WriteLine("  connectivity     " + server.ConnectivityUrl);
Console.WriteLine("  portal key       " + server.Keys.PortalPublicBase64 + "  (X25519 public)");
Console.WriteLine("  manifest key     " + server.Keys.ManifestPublicBase64 + "  (Ed25519 public; private half in " + server.Keys.ManifestKeyPath + ")");
Console.WriteLine("  settings         " + server.SettingsOverridePath);
Console.WriteLine("Ctrl+C stops it.");

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
