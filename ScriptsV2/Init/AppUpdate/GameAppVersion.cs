namespace Base.GameUpdate;

/// <summary>The app-package record "/app/&lt;channel&gt;_apk.version" (member names exactly these).</summary>
public sealed class GameAppVersion
{
    /// <summary>The package's location relative to the content base (begins with "/").</summary>
    public string? ApkDownLoadUrl { get; set; }

    /// <summary>The package's size in bytes.</summary>
    public long ApkTotalBytes { get; set; }

    /// <summary>The package's SHA-256 as hexadecimal, when the record carries one; checked before install.</summary>
    public string? ApkSha256 { get; set; }
}
