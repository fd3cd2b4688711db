using Novaro.DevServer;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Hosting;

namespace Novaro.Init.Tests;

/// <summary>
/// A headless engine, a dev server on 127.0.0.1 with its own keys and content folder, build settings pointing at
/// it, and a capture of the engine console; all of it torn down on dispose.
/// </summary>
internal sealed class LoopbackRig : IDisposable
{
    public LoopbackRig(Action<AppConfig>? configure = null, Action<DevServerOptions>? server = null)
    {
        Directory.CreateDirectory(Content);
        var options = new DevServerOptions { ContentFolder = Content, KeysFolder = System.IO.Path.Combine(Root, "keys") };
        server?.Invoke(options);
        // Started before the engine, off this thread: nothing of it may wait for a frame drain.
        Server = Task.Run(() => DevServer.DevServer.StartAsync(options)).WaitAsync(TimeSpan.FromMinutes(1)).GetAwaiter().GetResult();
        Config = new AppConfig
        {
            channelName = "Default",
            portalPublicKey = Server.Keys.PortalPublicBase64,
            serverListHttp = [Server.PortalUrl],
            cdnServer = [Server.CdnBaseUrl],
            loginhttpServer = Server.BaseUrl,
            resource_type = "windows_all",
            platform = "windows",
        };
        configure?.Invoke(Config);
        AppConfig.Use(Config);
        Host = new HeadlessHost(new EngineSettings { DataFolder = System.IO.Path.Combine(Root, "data"), ResourcesFolder = System.IO.Path.Combine(Root, "resources") });
        Console = EngineConsole.Capture();
    }

    public string Root { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "novaro-init-" + Guid.NewGuid().ToString("N"));

    public string Content => System.IO.Path.Combine(Root, "content");

    public DevServer.DevServer Server { get; }

    public AppConfig Config { get; }

    public HeadlessHost Host { get; }

    public ConsoleCapture Console { get; }

    public string Path(string name) => System.IO.Path.Combine(Root, name);

    /// <summary>Texts of the error entries written so far.</summary>
    public IReadOnlyList<string> Errors => Console.Entries.Where(e => e.Kind is ConsoleEntryKind.Error or ConsoleEntryKind.Exception).Select(e => e.Message).ToArray();

    public IReadOnlyList<string> Logs => Console.Entries.Select(e => e.Message).ToArray();

    /// <summary>An address on 127.0.0.1 where nothing listens (a port just closed).</summary>
    public static string ClosedAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>Steps frames until <paramref name="task"/> ends, waiting (bounded) between frames for network activity.</summary>
    public async Task<T> Run<T>(Task<T> task, int maxFrames = 5000)
    {
        await Pump(() => task.IsCompleted, maxFrames);
        return await task;
    }

    public async Task Run(Task task, int maxFrames = 5000)
    {
        await Pump(() => task.IsCompleted, maxFrames);
        await task;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; between frames, while a request runs, waits up to
    /// 5 ms for network activity.</summary>
    public Task Pump(Func<bool> condition, int maxFrames = 5000) =>
        Host.RunUntil(() =>
        {
            if (condition())
                return true;
            // Only a running transfer is worth waiting for; frame waits (delays, retries) just need frames.
            if (Host.Context.WebRequests.RunningCount > 0)
                Host.Context.WebRequests.WaitForActivity(TimeSpan.FromMilliseconds(5));
            return false;
        }, maxFrames, "the awaited work ended");

    public void Dispose()
    {
        Console.Dispose();
        Host.Dispose();
        Server.Dispose();
        AppConfig.Use(null);
        AppConfig.channelCdnUrl = null;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
