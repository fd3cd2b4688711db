/*
 * Gives each facade test its own fixture package, temporary folder and headless host, and clears
 * the static state that tests share. Tests pass asynchronous facade calls to Run, which starts
 * them on the host's main-thread context and steps frames until they finish. Dispose clears the
 * static state again before it removes the folder.
 */
using Corvane;
using Novaro.Engine.Assets;
using Novaro.Engine.Assets.Templates;
using Novaro.Engine.Hosting;
using Novaro.Tests.AssetFixtures;

namespace Novaro.AssetPackageFacade.Tests;

/// <summary>
/// A headless engine whose built-in resources are the fixture package's built-in output, build settings
/// carrying the fixture's manifest key, and fresh facade and asset-system state.
/// </summary>
public abstract class FacadeTestBase : IDisposable
{
    protected FacadeTestBase(string[]? builtinTags = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "novaro-facade-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Null means all tags are built in, while an empty array is passed on as it is and makes
        // nothing built in.
        Built = FixturePackage.Build(Folder, builtinTags: builtinTags ?? ["*"]);
        AssetPackageEx.ResetForTests();
        AssetSystem.ResetForTests();
        TemplateTypes.ResetForTests();
        TemplateTypes.Register(typeof(Label).Assembly);
        AssetLeakTracker.Reset();
        AssetLeakTracker.Enabled = false;
        AssetLeakTracker.AutoModeEnabled = true;
        AssetLeakTracker.ExtraDumpProvider = null;
        UseKey(Built.PublicKey);
        Host = new HeadlessHost(new EngineSettings { DataFolder = Path.Combine(Folder, "data"), ResourcesFolder = Built.Builtin });
        // This clock stands still, so time taken from it does not advance however many frames are
        // stepped.
        AssetSystem.TimeSource = () => 0;
    }

    protected string Folder { get; }

    protected FixturePackage.Built Built { get; }

    protected HeadlessHost Host { get; }

    protected static void UseKey(byte[]? key) =>
        AppConfig.Use(AppConfig.FromJson($$"""{ "channelName": "Default", "contentPublicKey": "{{(key is null ? "" : Convert.ToBase64String(key))}}" }"""));

    /// <summary>Runs facade work on the main thread's context and steps frames until it ends; answers its result or throws its failure.</summary>
    protected T Run<T>(Func<Task<T>> start)
    {
        var task = Start(start);
        StepUntil(() => task.IsCompleted);
        // GetResult rethrows the task's own exception instead of an AggregateException, which lets
        // tests assert the exact type.
        return task.GetAwaiter().GetResult();
    }

    protected void Run(Func<Task> start) => Run(async () =>
    {
        await start();
        return 0;
    });

    protected Task<T> Start<T>(Func<Task<T>> start)
    {
        // Awaits inside the started work capture this context, so their continuations wait for the
        // host and the caller has to keep stepping frames.
        SynchronizationContext.SetSynchronizationContext(Host.Context.MainThread);
        return start();
    }

    protected void StepUntil(Func<bool> condition, int maxFrames = 2_000_000)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        // Every 64th frame yields the processor to threads doing background work.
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

    protected void InitOffline() => Run(() => AssetPackageEx.InitializeAsync(null, PlayMode.Offline, null, decryptionServices: new BundleDecryption()));

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        AssetPackageEx.ResetForTests();
        AssetSystem.ResetForTests();
        AppConfig.Use(null);
        AssetLeakTracker.Enabled = false;
        AssetLeakTracker.Reset();
        // The host's data folder lies inside Folder, so the host is closed before the deletion. An
        // IOException from the deletion is ignored and does not fail the test.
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
