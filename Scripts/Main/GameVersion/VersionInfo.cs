using System.Globalization;

namespace Corvane;

/// <summary>The three parts of a version text "app.dll.res".</summary>
public struct VersionInfo
{
    public const string k_BadVersion = "version 参数有问题，请联系开发查问题！！";

    public int AppVersion;
    public int DllVersion;
    public int ResVersion;

    /// <summary>Reads "a.b.c"; any other number of parts throws <see cref="k_BadVersion"/>, a part that is not a number fails its parse.</summary>
    public void LoadVersion(string text)
    {
        var parts = (text ?? string.Empty).Split('.');
        if (parts.Length != 3)
            throw new FormatException(k_BadVersion);
        AppVersion = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        DllVersion = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        ResVersion = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public void Reset()
    {
        AppVersion = 0;
        DllVersion = 0;
        ResVersion = 0;
    }
}
