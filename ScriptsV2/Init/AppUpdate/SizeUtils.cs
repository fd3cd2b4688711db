using System.Globalization;

namespace Novaro;

/// <summary>Byte counts as text for the download lines.</summary>
public static class SizeUtils
{
    public const long ONE_K = 1024;

    /// <summary>"{0:.00} {1}" of the count in B, KB, MB or GB (two decimals, no forced leading zero), in the current culture.</summary>
    public static string GetSize(long size)
    {
        float value;
        string unit;
        if (size < ONE_K)
            (value, unit) = (size, "B");
        else if (size < ONE_K * ONE_K)
            (value, unit) = (size / (float)ONE_K, "KB");
        else if ((float)size < ONE_K * ONE_K * ONE_K)
            (value, unit) = (size / (float)ONE_K / ONE_K, "MB");
        else
            (value, unit) = (size / (float)(ONE_K * ONE_K * ONE_K), "GB");
        return string.Format(CultureInfo.CurrentCulture, "{0:.00} {1}", value, unit);
    }
}
