namespace Novaro.Engine.Assets;

/// <summary>The request for a package's newest version (<see cref="AssetPackage.RequestPackageVersionAsync"/>).</summary>
public sealed class RequestPackageVersionOperation : TimedOperation
{
    private readonly Func<CancellationToken, Task<string>> _work;

    internal RequestPackageVersionOperation(Func<CancellationToken, Task<string>> work, int timeoutSeconds) : base(timeoutSeconds)
    {
        _work = work;
        Begin();
    }

    /// <summary>The newest version once the request succeeded; empty before and after a failure.</summary>
    public string PackageVersion { get; private set; } = "";

    private protected override async Task RunAsync() =>
        PackageVersion = await WithTimeout(_work, "the version request");
}
