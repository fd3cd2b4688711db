using Corvane;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;
using Novaro.Tests.AssetFixtures;

namespace Novaro.Engine.Assets.Tests;

/// <summary>
/// A headless engine, a fresh asset system with the fixture component types allowed, a temp folder, and a
/// manual clock for network time-outs that only the test advances.
/// </summary>
public abstract class AssetTestBase : IDisposable
{
    protected AssetTestBase()
    {
        Folder = Path.Combine(Path.GetTempPath(), "novaro-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AssetSystem.ResetForTests();
        TemplateTypes.ResetForTests();
        TemplateTypes.Register(typeof(Label).Assembly);
        Host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(Folder, "data") });
        AssetSystem.TimeSource = () => Clock;
    }

    protected string Folder { get; }

    protected HeadlessHost Host { get; }

    /// <summary>Seconds on the manual network clock.</summary>
    protected double Clock { get; set; }

    protected static readonly BundleDecryption Decryption = new();

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Network work runs on pool threads while the frames
    /// run, so the bound is generous; it is a bound on frames, never a wait on the clock.
    /// </summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 2_000_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Host.Step();
            if ((i & 63) == 63)
                Thread.Yield();
        }
        Assert.Fail($"condition did not hold within {maxFrames} frames");
    }

    protected void Complete(AssetOperation operation) => StepUntil(() => operation.IsDone);

    protected void Complete(HandleBase handle) => StepUntil(() => handle.IsDone);

    protected static void Succeeded(AssetOperation operation) =>
        Assert.True(operation.Status == OperationStatus.Succeeded, $"expected success, got {operation.Status}: {operation.Error}");

    protected static void Succeeded(HandleBase handle) =>
        Assert.True(handle.Status == OperationStatus.Succeeded, $"expected success, got {handle.Status}: {handle.LastError}");

    protected FixturePackage.Built BuildFixture(string version = "1.0.0", bool scramble = true, string[]? builtinTags = null,
        byte[]? privateKey = null, Action<string>? edit = null) =>
        FixturePackage.Build(Folder, version, scramble, builtinTags, privateKey, edit);

    /// <summary>An offline package over the fixture's built-in folder, initialised.</summary>
    protected AssetPackage OfflinePackage(FixturePackage.Built built, string name = "DefaultPackage")
    {
        var package = AssetSystem.CreatePackage(name);
        var init = package.InitializeAsync(new OfflineParameters
        {
            ManifestPublicKey = built.PublicKey,
            BuiltinRoot = Path.Combine(built.Builtin, Format.PackageFileNames.BuiltinPackagesFolder),
            DecryptionServices = Decryption,
        });
        Complete(init);
        Succeeded(init);
        return package;
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        AssetSystem.ResetForTests();
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
