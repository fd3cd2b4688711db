using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Format;

namespace Novaro.Benchmarks.Infrastructure;

/// <summary>
/// A folder of plain files served by Kestrel on 127.0.0.1 (GET with byte ranges, file names only), as a content server
/// would serve them: the server side of the download benchmarks, for the package downloader and curl alike.
/// </summary>
internal sealed class LoopbackFileServer : IDisposable
{
    private readonly WebApplication _server;

    private LoopbackFileServer(string folder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _server = builder.Build();
        _server.MapGet("/{name}", (string name) =>
            NameRules.IsFileName(name) && File.Exists(Path.Combine(folder, name))
                ? Results.File(Path.Combine(folder, name), "application/octet-stream", enableRangeProcessing: true)
                : Results.NotFound());
        _server.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _server.Urls.First();
    }

    public static LoopbackFileServer Start(string folder) => new(folder);

    public string BaseUrl { get; }

    /// <summary>Main and fallback addresses both point at this server.</summary>
    public IRemoteServices Remote => new Addresses(BaseUrl);

    /// <summary>curl's arguments for fetching <paramref name="names"/> into <paramref name="target"/>, <paramref name="parallel"/> at once.</summary>
    public string[] CurlArgs(IEnumerable<string> names, string target, int parallel)
    {
        var args = new List<string> { "--silent", "--fail", "--parallel", "--parallel-max", parallel.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var name in names)
            args.AddRange(["-o", Path.Combine(target, name), BaseUrl + "/" + name]);
        return [.. args];
    }

    public void Dispose() => _server.StopAsync().GetAwaiter().GetResult();

    private sealed class Addresses(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }
}
