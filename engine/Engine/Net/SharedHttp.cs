using System.Net;

namespace Novaro.Engine.Net;

/// <summary>
/// The one <see cref="HttpClient"/> every <see cref="WebRequest"/> of the process goes through, so
/// connections are pooled and reused across requests.
/// </summary>
/// <remarks>
/// Time-outs are the requests' own (measured by the frame loop), so the client itself never times out.
/// Bodies are passed through as sent: no automatic decompression, no cookies. Pooled connections are
/// renewed every few minutes so a changed DNS answer is seen.
/// <para>The asset system's downloads do not come here: they keep a client of their own
/// (<c>Novaro.Engine.Assets.Download.Http</c>). Its bundle transfers run many at once on pool threads, straight on
/// the client, with up to 256 connections per content server; two pools keep such a burst from taking the connections
/// that portal and boot requests (few, small, frame-polled) need at the same time, and let each pool be sized for its
/// traffic (this one also closes connections idle for a minute). What both share is the rest: no decompression, no
/// cookies, no client time-out, connections renewed after five minutes.</para>
/// </remarks>
internal static class SharedHttp
{
    public static HttpClient Client { get; } = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
