namespace Corvane;

/// <summary>The launcher's message ids on <see cref="TMessenger"/>, with the arguments each carries.</summary>
public static class MainMessageDefine
{
    /// <summary>The stage (<see cref="GameLauncherStage"/>).</summary>
    public const int GameInitMsg = 1001;

    /// <summary>Total file count (int), current file count (int), total bytes (long), current bytes (long).</summary>
    public const int GameResDownLoadMsg = 1002;

    /// <summary>Title (string), content (string), confirm action, cancel action (may be null).</summary>
    public const int GameAppConfirmView = 1003;

    /// <summary>Bytes so far (long), total bytes (long).</summary>
    public const int GameAppUpdateLoading = 122001;

    /// <summary>Tip text (string).</summary>
    public const int GameAppUpdateTips = 122002;
}
