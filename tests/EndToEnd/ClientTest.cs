using Novaro.DevServer;

namespace Novaro.EndToEnd.Tests;

/// <summary>A test that boots the client against dev servers of its own, with a data folder of its own; both go with the test.</summary>
public abstract class ClientTest : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("novaro-e2e-case-").FullName;
    private readonly List<DevServer.DevServer> _servers = [];

    protected string Folder => _folder;

    protected string Data => Path.Combine(_folder, "data");

    public void Dispose()
    {
        foreach (var server in _servers)
            server.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    private protected async Task<DevServer.DevServer> Serve(SampleContent content)
    {
        var server = await DevServer.DevServer.StartAsync(new DevServerOptions
        {
            ContentFolder = content.Remote,
            KeysFolder = Path.Combine(_folder, "keys"),
            SettingsOverridePath = Path.Combine(_folder, $"settings{_servers.Count}.json"),
        });
        _servers.Add(server);
        return server;
    }

    /// <summary>The switches that point the client at <paramref name="server"/>, in English, on <paramref name="data"/> (the test's
    /// folder by default); the boot screen skips its logos unless <paramref name="logos"/> (for the tests about the boot screen).</summary>
    private protected string[] Client(DevServer.DevServer server, SampleContent content, string? data = null, bool logos = false) =>
        ["--language", "en", "--data", data ?? Data, "--settings", server.SettingsOverridePath, "--content-key", content.PublicKey,
            .. logos ? Array.Empty<string>() : ["--skip-logos"]];

    /// <summary>How many pixels of the rectangle [x0, x1) × [y0, y1) pass <paramref name="pixel"/> (0xRRGGBB).</summary>
    private protected static int Count(Novaro.App.Tests.PngImage image, int x0, int y0, int x1, int y1, Func<int, bool> pixel)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (pixel(image.Rgb(x, y)))
                    count++;
        return count;
    }

    protected static int Rgb(int r, int g, int b) => (r << 16) | (g << 8) | b;
}
