namespace Novaro;

/// <summary>The portal's reply to the resource request.</summary>
public sealed class ResPathResp
{
    public int code { get; set; }

    public ResPathData? data { get; set; }
}

/// <summary>The content path of the reply: <c>url</c> is appended to a content-server base address.</summary>
public sealed class ResPathData
{
    public string? env_type { get; set; }

    public string? resource_type { get; set; }

    public string? url { get; set; }
}
