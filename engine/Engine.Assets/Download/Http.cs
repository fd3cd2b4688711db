using System.Net;
using System.Net.Http.Headers;

namespace Novaro.Engine.Assets.Download;

/// <summary>The one HTTP client of the asset system: pooled connections, no automatic decompression (bundles
/// are stored bytes and are checked byte for byte), no overall time-out (each caller watches its own).</summary>
/// <remarks>
/// Kept apart from the engine's web-request client (<c>Novaro.Engine.Net.SharedHttp</c>) on purpose: bundle
/// downloads run many transfers at once, up to 256 connections per content server, and a pool of their own keeps
/// such a burst from holding the connections that portal and boot requests need meanwhile. Resumed transfers judge a
/// 206 with the engine's one <see cref="Novaro.Engine.Net.ContentRange"/> check, as every other downloader does.
/// </remarks>
internal static class Http
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        MaxConnectionsPerServer = 256,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AllowAutoRedirect = true,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GETs <paramref name="url"/> whole into memory, at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="IOException">A status other than 2xx, a body over the limit or a transport failure, with the address in the message.</exception>
    public static async Task<byte[]> GetBytesAsync(string url, long maxBytes, CancellationToken cancellation)
    {
        CheckAddress(url);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new IOException($"{url} answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new IOException($"{url} is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                    throw new IOException($"{url} is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (HttpRequestException e)
        {
            throw new IOException($"{url} could not be fetched: {e.Message}", e);
        }
    }

    /// <summary>Only http and https addresses are fetched.</summary>
    public static void CheckAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new IOException($"\"{Format.NameRules.Shorten(url)}\" is not an http or https address");
    }
}
