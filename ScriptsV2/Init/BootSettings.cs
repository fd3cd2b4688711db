using Novaro.Engine.Hosting;
using Novaro.Engine.Platform;

namespace Novaro;

/// <summary>
/// How this run's boot behaves where a player is not there to decide: made once by the app from its command line
/// and handed to the boot screen and the runner, which read nothing else. The default is a run with a player at a
/// window.
/// </summary>
public sealed record BootSettings
{
    /// <summary>A run with a player at a window: popups and the picker wait for them, storage is the data folder's.</summary>
    public static BootSettings Default { get; } = new();

    /// <summary>
    /// Every popup is answered with its submit button two frames after it shows; a popup that comes back waits longer
    /// each time (<see cref="InitUI.AutoAnswerDelay"/>).
    /// </summary>
    public bool AnswerPopups { get; init; }

    /// <summary>The boot screen skips its logo sequence: the logo wait completes at once (for runs that are not about it).</summary>
    public bool SkipLogos { get; init; }

    /// <summary>The first-run language picker answers this language at once (when it is offered).</summary>
    public Language? PresetLanguage { get; init; }

    /// <summary>
    /// No one can click the picker (a run without a window): with no <see cref="PresetLanguage"/> offered, the picker
    /// takes the device's language when it is offered, else the build's default, else the first offered.
    /// </summary>
    public bool PickerUnanswerable { get; init; }

    /// <summary>
    /// The run must end by itself (the app's <c>--exit-after-boot</c>). A popup that would wait for a player then fails
    /// at once with <see cref="UnattendedPopupException"/>; with <see cref="AnswerPopups"/> a popup is answered at most
    /// <see cref="InitUI.UnattendedAnswerLimit"/> times and fails when it comes back once more.
    /// </summary>
    public bool Unattended { get; init; }

    /// <summary>Where the download step learns the free storage.</summary>
    public IStorageInfo Storage { get; init; } = DataFolderStorage.Instance;
}

/// <summary>Free storage as the download step sees it.</summary>
public interface IStorageInfo
{
    /// <summary>Free bytes where the content is stored. Called on the main thread.</summary>
    long FreeBytes();
}

/// <summary>The free bytes of the running engine's data-folder file system.</summary>
public sealed class DataFolderStorage : IStorageInfo
{
    public static DataFolderStorage Instance { get; } = new();

    private DataFolderStorage()
    {
    }

    public long FreeBytes() => new DriveInfo(Path.GetFullPath(EngineContext.Current.Application.DataFolder)).AvailableFreeSpace;
}

/// <summary>A fixed free-byte count (the app's development switch <c>--free-space</c>).</summary>
public sealed record FixedFreeStorage(long Bytes) : IStorageInfo
{
    public long FreeBytes() => Bytes;
}
