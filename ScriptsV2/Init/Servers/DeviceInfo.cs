using System.Text.Json;

namespace Novaro;

/// <summary>The identity of the device that the resource request carries.</summary>
public sealed class DeviceInfo
{
    public string DeviceId { get; set; } = "";
    public string DeviceName { get; set; } = "";
    public string DeviceModel { get; set; } = "";
    public string DeviceType { get; set; } = "";
    public string OperatingSystem { get; set; } = "";
    public string OSFamily { get; set; } = "";

    /// <summary>The record as one JSON object, with the member names as keys, in declaration order.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ServerJson.Options);
}
