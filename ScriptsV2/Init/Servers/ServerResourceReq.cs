namespace Novaro;

/// <summary>The resource request the portal's content path answers: nine texts, written in this order under these
/// names. An unset member is written as the empty text.</summary>
public sealed class ServerResourceReq
{
    public string platform { get; set; } = "";
    public string device_id { get; set; } = "";
    public string device_name { get; set; } = "";
    public string device_model { get; set; } = "";
    public string device_type { get; set; } = "";
    public string operating_system { get; set; } = "";
    public string os_family { get; set; } = "";
    public string version { get; set; } = "";
    public string resource_type { get; set; } = "";
}
