/*
 * Runs a manifest update delegate under the inherited time limit: the constructor stores it and
 * starts the operation, and a cancellation after the limit has passed surfaces as a
 * TimeoutException.
 */
namespace Novaro.Engine.Assets;

/// <summary>A manifest update (<see cref="AssetPackage.UpdatePackageManifestAsync"/>): fetch, verify, activate, save.</summary>
public sealed class UpdatePackageManifestOperation : TimedOperation
{
    private readonly Func<CancellationToken, Task<bool>> _work;

    internal UpdatePackageManifestOperation(string packageVersion, Func<CancellationToken, Task<bool>> work, int timeoutSeconds) : base(timeoutSeconds)
    {
        PackageVersion = packageVersion;
        _work = work;
        // Stays last, because RunAsync reads _work.
        Begin();
    }

    /// <summary>The version asked for.</summary>
    public string PackageVersion { get; }

    private protected override Task RunAsync() => WithTimeout(_work, "the manifest update");
}
