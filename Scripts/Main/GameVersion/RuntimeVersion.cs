namespace Corvane;

/// <summary>The update information read from the version configuration's sections "Base" and "Data".</summary>
public sealed class RuntimeVersion : UpdateInfo
{
    public VersionInfo VersionInfo;
    public Dictionary<string, string> DictUpdateFile = [];
    public List<string> ListDlls = [];

    /// <summary>
    /// Reads "Base" (CacheAddress, Version, ForceUpdateGameAppCode) and "Data" (Count, then Data{i} and Md5{i});
    /// empty file names are skipped and a later duplicate replaces the earlier MD5. A bad version text throws and
    /// stops the read there.
    /// </summary>
    public void LoadConfig(ConfigTree root)
    {
        ArgumentNullException.ThrowIfNull(root);
        CacheAddress = root.GetValue("Base", "CacheAddress") ?? string.Empty;
        Version = root.GetValue("Base", "Version") ?? string.Empty;
        ForceUpdateGameAppCode = root.GetInt("Base", "ForceUpdateGameAppCode");
        VersionInfo.LoadVersion(Version);

        var count = root.GetInt("Data", "Count");
        for (var i = 0; i < count; i++)
        {
            var name = root.GetValue("Data", string.Format("Data{0}", i));
            if (string.IsNullOrEmpty(name))
                continue;
            var md5 = root.GetValue("Data", string.Format("Md5{0}", i)) ?? string.Empty;
            ListUpdateFiles.Add(new FileUpdateInfo(name, md5));
            DictUpdateFile[name] = md5;
            ListDlls.Add(name);
        }
    }
}
