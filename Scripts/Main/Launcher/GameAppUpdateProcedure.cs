using System.Globalization;
using Novaro.Engine.Diagnostics;
using Novaro.Engine.Net;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// Would update the app package: a resumable ranged download of the package and the installer call. Its entry step
/// does nothing, and no procedure moves to it.
/// </summary>
public sealed class GameAppUpdateProcedure : ProcedureBase
{
    public const string k_DownloadTip = "游戏App下载中……";

    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        base.OnEnter(fsm);
        StartAppDownload();
    }

    protected internal override void OnLeave(IFsm<IProcedureManager> fsm, bool isShutdown) => base.OnLeave(fsm, isShutdown);

    /// <summary>The length of the file at <paramref name="path"/>, or 0 when there is none.</summary>
    public static long GetApkFileOffset(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="savePath"/>, asking only for the bytes after what the file
    /// already holds, and reports progress on the bus every frame. Answers true only when the reply is one the file can
    /// take (a 206 that continues it, see <see cref="ContentRange.Continues"/>, or a 200) and the file then holds
    /// <paramref name="totalLength"/> bytes (0: unknown, not checked).
    /// </summary>
    /// <remarks>
    /// A 200 to the ranged request is a server that ignores ranges: the body is the whole package, the web request has
    /// written it over the file from byte 0, and it is kept. A 206 from another byte, or of a package of another size,
    /// does not continue the file: whatever it left there is cut off again, so the file goes back to the part that was
    /// already good. A file that ends longer than the package is cut back the same way; a shorter one (a transfer cut
    /// short) stays for the next ranged attempt.
    /// </remarks>
    public static async Task<bool> LoadApp(string url, string savePath, long totalLength)
    {
        var offset = GetApkFileOffset(savePath);
        var request = WebRequest.Get(url);
        var ok = false;
        try
        {
            request.DownloadToFile(savePath);
            request.SetHeader("Range", string.Format(CultureInfo.InvariantCulture, "bytes={0}-", offset));
            request.Send();
            TMessenger.BroadCast(MainMessageDefine.GameAppUpdateTips, k_DownloadTip);
            long bytesSoFar = 0;
            while (!request.IsDone)
            {
                bytesSoFar = request.DownloadedBytes + offset;
                TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, bytesSoFar, totalLength);
                await FrameTasks.NextFrame();
            }
            bytesSoFar = request.DownloadedBytes + offset;
            ok = request.Result == WebRequestResult.Success && IsExpectedReply(request, offset, savePath, totalLength);
            if (ok)
            {
                EngineConsole.Log(string.Format("end Size:{0}", bytesSoFar));
                TMessenger.BroadCast(MainMessageDefine.GameAppUpdateLoading, 100L, 100L);
            }
        }
        finally
        {
            request.Dispose();
        }
        if (!ok)
            await FrameTasks.Delay(200);
        return ok;
    }

    /// <summary>Asks the platform's installer to install the package at <paramref name="apkPath"/>; false when the call fails.</summary>
    public static bool installApp(string apkPath)
    {
        try
        {
            EngineConsole.Log("安装apk");
            EngineConsole.Log("安装apk installApp");
            var activity = AppInstaller.CurrentActivity();
            AppInstaller.CallStatic("com.novaro.newlib.StaticUtils", "InstallApk", activity, apkPath);
            return true;
        }
        catch (Exception ex)
        {
            EngineConsole.Error(ex.ToString());
            return false;
        }
    }

    private static bool IsExpectedReply(WebRequest request, long offset, string savePath, long totalLength)
    {
        var expectedStatus = request.ResponseCode == 206
            ? ContentRange.Continues(request.GetResponseHeader("Content-Range"), offset, totalLength > 0 ? totalLength : null)
            : request.ResponseCode == 200;
        var length = GetApkFileOffset(savePath);
        if (!expectedStatus)
        {
            EngineConsole.Error(string.Format("app download: asked for bytes from {0}, the server answered {1} {2}",
                offset, request.ResponseCode, request.GetResponseHeader("Content-Range")));
            CutBack(savePath, offset);
            return false;
        }
        if (totalLength > 0 && length != totalLength)
        {
            EngineConsole.Error(string.Format("app download: the package holds {0} bytes, {1} were expected", length, totalLength));
            if (length > totalLength)
                CutBack(savePath, offset);
            return false;
        }
        return true;
    }

    /// <summary>Cuts <paramref name="path"/> back to its first <paramref name="length"/> bytes.</summary>
    private static void CutBack(string path, long length)
    {
        if (!File.Exists(path) || new FileInfo(path).Length <= length)
            return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
    }

    private static void StartAppDownload()
    {
    }
}
