using System.Globalization;

namespace Corvane;

/// <summary>Byte counts as the size and speed texts of the launcher panel.</summary>
public static class UtilsMemSize
{
    /// <summary>"{n}B" below 1 KB, "{n:F2}KB" below 1 MB, else "{n:F2}MB".</summary>
    public static string TransBytes(long bytes)
    {
        if (bytes < 1024)
            return string.Format(CultureInfo.InvariantCulture, "{0}B", bytes);
        if (bytes < 1048576)
            return string.Format(CultureInfo.InvariantCulture, "{0:F2}KB", bytes / 1024.0);
        return string.Format(CultureInfo.InvariantCulture, "{0:F2}MB", bytes / 1048576.0);
    }

    /// <summary>The bytes gained per second over <paramref name="dt"/> followed by "/s"; empty below 2 new bytes.</summary>
    public static string Trans2Speed(long downloadBytes, long lastBytes, float dt)
    {
        var gained = downloadBytes - lastBytes;
        if (gained < 2)
            return string.Empty;
        return TransBytes((long)(gained / dt)) + "/s";
    }

    /// <summary>Megabytes with two decimals, no unit.</summary>
    public static string Trans2MB(long bytes) =>
        string.Format(CultureInfo.InvariantCulture, "{0:F2}", bytes * (1.0 / 1024) * (1.0 / 1024));
}
