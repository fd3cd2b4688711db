using Novaro.Engine.Net;

namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    /// <summary>The running web requests, polled once per frame at <see cref="Loop.FrameStage.EarlyUpdate"/>.</summary>
    public WebRequestPoller WebRequests { get; private set; } = null!;

    partial void InitNet() => WebRequests = new WebRequestPoller(Loop);

    /// <summary>Stops every running request, keeping what was downloaded, before the scene goes.</summary>
    partial void ShutdownNet() => WebRequests?.Dispose();
}
