using System.Reflection;
using Novaro.Engine.Assets;
using Novaro.Engine.Tasks;

namespace Corvane;

/// <summary>
/// Checks for updates. The check started on entry completes at once and does nothing; the download and the code
/// module start are there for when a check finds something.
/// </summary>
public sealed class UpdateCheckProcedure : ProcedureBase
{
    private static readonly Assembly? m_HotUpdateAssembly = null;

    /// <summary>Nothing reads or writes it.</summary>
    public static Assembly? HotUpdateAssembly => m_HotUpdateAssembly;

    protected internal override void OnEnter(IFsm<IProcedureManager> fsm)
    {
        base.OnEnter(fsm);
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_CheckUpdate);
        CheckUpdate().Forget(Log.Error);
    }

    /// <summary>Downloads with <paramref name="downloader"/>, reporting its progress on the bus, then starts the code module.</summary>
    public async Task DownRes(ResourceDownloaderOperation downloader)
    {
        ArgumentNullException.ThrowIfNull(downloader);
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_UpdateRes);
        downloader.DownloadError = OnDownloadErrorCallback;
        downloader.DownloadProgress = OnDownloadProgressCallback;
        downloader.BeginDownload();
        await FrameTasks.WaitUntil(() => downloader.IsDone);
        await GameAssemblyInit();
    }

    public async Task GameAssemblyInit()
    {
        TMessenger.BroadCast(MainMessageDefine.GameInitMsg, GameLauncherStage.E_GameLauncher_Init);
        await GameUpdate.HybridDllManager.Inst!.LoadAssembly();
    }

    public void OnDownloadProgressCallback(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes) =>
        TMessenger.BroadCast(MainMessageDefine.GameResDownLoadMsg, totalDownloadCount, currentDownloadCount, totalDownloadBytes, currentDownloadBytes);

    public void OnDownloadErrorCallback(string fileName, string error)
    {
    }

    private static Task CheckUpdate() => Task.CompletedTask;
}
