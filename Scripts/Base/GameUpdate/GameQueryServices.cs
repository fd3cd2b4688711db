using Novaro.Engine.Assets;
using Novaro.Engine.Hosting;

namespace GameUpdate;

/// <summary>Answers the asset-package system's questions about built-in files. Nothing constructs it.</summary>
public sealed class GameQueryServices : IBuildinQueryServices
{
    /// <summary>When set, a built-in file also needs a matching CRC. Nothing sets it.</summary>
    public static bool CompareFileCRC;

    public bool Query(string packageName, string fileName, string fileCRC) =>
        BuildinFileHelper.FileExists(packageName, fileName, fileCRC);

    /// <summary>Deletes the downloaded app package (data folder/apk/install.apk) when there is one; the folder stays.</summary>
    public void DeleteDownLoadAppFolder()
    {
        var folder = EngineContext.CurrentOrNull?.Application.DataFolder;
        if (folder is null)
            return;
        var path = Path.Combine(folder, "apk", "install.apk");
        if (File.Exists(path))
            File.Delete(path);
    }

    public bool QueryStreamingAssets(string packageName, string fileName) =>
        throw new NotImplementedException("QueryStreamingAssets");
}
