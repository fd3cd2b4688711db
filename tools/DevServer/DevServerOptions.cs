using Microsoft.AspNetCore.Routing;

namespace Novaro.DevServer;

/// <summary>How a <see cref="DevServer"/> starts.</summary>
public sealed class DevServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Where the keys live (made on first start); keep it untracked.</summary>
    public string KeysFolder { get; set; } = ".devkeys";

    /// <summary>The folder served as the content: every file below it, at <see cref="DevServer.ContentBaseUrl"/>.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>The content path the portal hands out (the <c>url</c> of its content reply), appended by clients to the
    /// content-server base. Begins with "/".</summary>
    public string ContentPath { get; set; } = "/main";

    /// <summary>How far (seconds) a request's time stamp may be from the server's clock; older or newer requests are refused.</summary>
    public int RequestWindowSeconds { get; set; } = 300;

    /// <summary>Where the build-settings override is written on start; null writes it into <see cref="KeysFolder"/>.</summary>
    public string? SettingsOverridePath { get; set; }

    /// <summary>Extra routes, for layers that need a few of their own.</summary>
    public Action<IEndpointRouteBuilder>? Routes { get; set; }

    /// <summary>Write one console line per request.</summary>
    public bool LogRequests { get; set; }
}
