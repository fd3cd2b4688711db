namespace Corvane;

/// <summary>The module's update information.</summary>
public class UpdateInfo
{
    public string CacheAddress = string.Empty;
    public string Version = "1.1.1001";
    public int ForceUpdateGameAppCode = 1;
    public List<FileUpdateInfo> ListUpdateFiles = [];

    /// <summary>Kept for the editor's save path; does nothing at run time.</summary>
    public void SaveAssets(string fileNameWithPath)
    {
    }
}
