namespace Novaro.Engine.Assets.Format;

/// <summary>One file that ships inside the app: an entry of the built-in resource "BuildinFileManifest".</summary>
public sealed class BuildinFileRecord
{
    public string PackageName { get; set; } = "";

    public string FileName { get; set; } = "";

    /// <summary>The file's CRC-32, eight lower-case hex digits.</summary>
    public string FileCRC32 { get; set; } = "";
}
