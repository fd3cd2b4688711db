using Corvane;

namespace GameUpdate;

/// <summary>The package version check; it finds nothing to download.</summary>
public sealed class VersionManager : Singleton<VersionManager>
{
    /// <summary>Answers (0, no downloader) at once.</summary>
    public Task<(int, object?)> CheckPackage(int localAppVerion) => Task.FromResult<(int, object?)>((0, null));
}
